/*
 * Sets the push client against servers that stall or announce huge packets, and the local broker
 * against clients that do the same. The client tests use a HostileServer and count its accepted
 * and open connections: a rising total shows that the client tries again, and at most one open
 * shows that it closes what it gave up on. Others run real local services, send something too
 * large, and then check that an ordinary message still gets through. The last test feeds
 * MqttPacketLimit directly with bytes built by hand, to check the limit to the byte.
 */
using MQTTnet;
using Pebblonia.Desktop;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The push client and the local broker against peers that stall or send too much: every wait of the client ends
/// and it goes back to trying, and packets over the size limit are refused on both sides.
/// </summary>
public class PushLimitsTests
{
    /// <summary>
    /// The one-second waits appear in the expected log texts ("within 1 s"), so the two have to
    /// change together. The short retry pauses let a test see several attempts within a few
    /// seconds.
    /// </summary>
    static readonly PushTimings quick = new()
    {
        // Long enough that a loaded machine answers every step the server does not stall, or the wrong wait ends first.
        connect = TimeSpan.FromSeconds(1),
        answer = TimeSpan.FromSeconds(1),
        registration = TimeSpan.FromSeconds(1),
        firstRetry = TimeSpan.FromMilliseconds(50),
        longestRetry = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>
    /// Without a `pushRegistration` setting the client registers at the broker's own address, so
    /// one hostile server sees every stage.
    /// </summary>
    static Deployment brokerAt(int port) => DeploymentSettings.offline.with(("pushBroker", $"127.0.0.1:{port}"), ("pushUser", "device"), ("pushPassword", "secret"));

    /// <summary>
    /// Each stage is one step further: with "publish" the registration itself is never
    /// acknowledged, with "token" it is, but the answer does not come.
    /// </summary>
    [Theory]
    [InlineData("connect", "it did not answer the connection within 1 s")]
    [InlineData("subscribe", "it did not answer a subscription within 1 s")]
    [InlineData("publish", "it did not answer the registration within 1 s")]
    [InlineData("token", "no registration answer came within 1 s")]
    public async Task a_broker_that_stops_answering_is_given_up_on_logged_once_and_tried_again(string stage, string problem)
    {
        await using var broker = new HostileServer(HostileServer.mqttStallingAt(stage));
        var log = new Log(record: true);
        await using var client = new MqttPushClient(brokerAt(broker.port), new PushEvents(new MainThread()), log, quick);
        client.start();

        // A third connection means two attempts have failed already, yet the log may hold one line
        // only.
        await Wait.until(() => broker.acceptedConnections >= 3, "the client tries again");
        // One connection may be open, that of the attempt now under way.
        await Wait.until(() => broker.openConnections <= 1, "each connection given up on is closed");
        Assert.Equal($"The push service at 127.0.0.1:{broker.port} cannot be reached ({problem}); trying again in the background.", Assert.Single(log.lines));
    }

    [Fact]
    public async Task a_registration_listener_that_fails_is_named_by_its_own_address_in_the_log()
    {
        await using var registration = new HostileServer(HostileServer.mqttStallingAt("connect"));
        await using var devices = new HostileServer(HostileServer.mqttStallingAt("connect"));
        var log = new Log(record: true);
        var deployment = brokerAt(devices.port).with(("pushRegistration", $"127.0.0.1:{registration.port}"));
        await using var client = new MqttPushClient(deployment, new PushEvents(new MainThread()), log, quick);
        client.start();

        await Wait.until(() => registration.acceptedConnections >= 2, "the client tries to register again");
        Assert.Equal($"The push registration at 127.0.0.1:{registration.port} cannot be reached (it did not answer the connection within 1 s); trying again in the background.",
            Assert.Single(log.lines));
        // Registration comes first: without a login the client does not even try the device
        // listener.
        Assert.Equal(0, devices.acceptedConnections);
    }

    [Fact]
    public async Task a_packet_header_announcing_256_megabytes_is_refused_before_it_is_read()
    {
        await using var broker = new HostileServer(HostileServer.mqttHugePacket);
        var log = new Log(record: true);
        await using var client = new MqttPushClient(brokerAt(broker.port), new PushEvents(new MainThread()), log, quick);
        client.start();

        await Wait.until(() => broker.acceptedConnections >= 2 && log.lines.Count > 0, "the client gives up and tries again");
        await Wait.until(() => broker.openConnections <= 1, "the connection is closed");
        // 268435460 is the largest remaining length MQTT can express, 268435455, plus one type
        // byte and four length bytes: the limit counts the header as well.
        Assert.Equal([$"The push service at 127.0.0.1:{broker.port} cannot be reached (it announced a packet of 268435460 bytes, more than the 65536 allowed); trying again in the background."],
            log.lines);
    }

    [Fact]
    public async Task a_message_over_the_size_limit_never_reaches_the_game_and_the_next_one_does()
    {
        await using var rig = await PushRig.start();
        await rig.services.publish(new string('x', 100_000));
        // Time for the client to react to the large message; without it, the check that follows
        // could be met by the connection it is about to lose.
        await Task.Delay(200);
        await rig.until(() => rig.services.isListening(rig.token), "the client listens again");
        await rig.deliver("Teacher");

        Assert.Equal(["Teacher"], rig.messages.Select(m => m.from));
        Assert.DoesNotContain(rig.game.logLines, l => l.Contains("xxxxxxxx"));
    }

    [Fact]
    public async Task the_broker_refuses_a_packet_over_the_size_limit_and_carries_on()
    {
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        await using var device = await PushTestDevice.registered(services);
        var o = services.options;

        // The sender gets an exception and no reason code. The next send has to succeed
        // regardless.
        await Assert.ThrowsAnyAsync<Exception>(() => PushSender.send(services.mqttPort, o.senderUser, o.senderPassword, new string('x', 100_000)));
        Assert.Equal(MqttClientPublishReasonCode.Success,
            (await PushSender.send(services.mqttPort, o.senderUser, o.senderPassword, "Teacher")));
        await Wait.until(() => device.payloadsOn(PushTopics.Everyone).Any(), "the next message arrives");

        Assert.Matches("""^\{"from":"Teacher","data":\{\},"id":"[0-9a-f]{32}"\}$""", Assert.Single(device.payloadsOn(PushTopics.Everyone)));
    }

    [Fact]
    public async Task the_broker_refuses_a_packet_header_announcing_256_megabytes_at_once()
    {
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        await socket.ConnectAsync(System.Net.IPAddress.Loopback, services.mqttPort);
        // 0x10 is the packet type; ff ff ff 7f holds seven bits of length per byte, low ones
        // first, which makes 268435455. Two bytes of body follow, so a broker that waited for the
        // rest would never get to answer.
        await socket.SendAsync(new byte[] { 0x10, 0xff, 0xff, 0xff, 0x7f, 0, 4 });   // CONNECT, then a trickle that never comes

        var buffer = new byte[16];
        using var wait = new CancellationTokenSource(Wait.longest);
        int answered;
        try
        {
            answered = await socket.ReceiveAsync(buffer, wait.Token);
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionReset)
        {
            answered = 0;
        }
        Assert.Equal(0, answered);   // closed by the broker, without an answer
    }

    [Fact]
    public async Task a_long_sender_name_is_logged_cut_to_three_hundred_characters()
    {
        await using var rig = await PushRig.start();
        string from = string.Concat(Enumerable.Repeat("Ms Ünal 👩‍🏫 ", 1000));   // 14,000 characters, well under the packet limit
        int before = rig.game.logLines.Count;

        await rig.deliver(from);

        // The name repeats every 14 characters and 300 = 21 × 14 + 6, so the cut falls after "Ms
        // Üna". The next line keeps half a surrogate pair out of the expected text, should the
        // name or the limit change.
        string cut = from[..300];
        if (char.IsHighSurrogate(cut[^1])) cut = cut[..^1];
        Assert.Equal([PushRig.MessageLine + cut + $"… ({from.Length} characters)"], rig.game.logLines.Skip(before));
        Assert.Equal(from, rig.messages.Single().from);   // the message itself is whole
    }

    /// <summary>
    /// 65536 bytes is the largest packet let through, 65537 the first refused. Reads of 1 byte
    /// split the header at each position, while 4096 takes the ping, the header and the start of
    /// the body together.
    /// </summary>
    [Theory]
    [InlineData(65536, 1, true)]
    [InlineData(65536, 4096, true)]
    [InlineData(65537, 1, false)]
    [InlineData(65537, 4096, false)]
    [InlineData(200, 3, true)]
    public void the_limit_counts_the_whole_packet_however_the_reads_split_it(int packetSize, int readSize, bool taken)
    {
        var bytes = new List<byte> { 0xd0, 0 };                                  // a ping answer: two bytes, no body
        // The size includes the type byte and the length field, which takes 3 bytes above 16383
        // and 2 for the 200-byte case. So 65536 leaves 65532 for the body, and 200 leaves 197.
        int remaining = packetSize - 1 - (packetSize > 16384 + 3 ? 3 : 2);
        bytes.Add(0x30);
        // Writes the length seven bits at a time, low ones first, with the top bit set while more
        // follow: 65532 becomes fc ff 03.
        for (int r = remaining; ; r >>= 7)
        {
            bytes.Add((byte)((r & 0x7f) | (r >= 0x80 ? 0x80 : 0)));
            if (r < 0x80) break;
        }
        bytes.AddRange(new byte[remaining]);
        bytes.AddRange([0xd0, 0]);
        // The packet under test plus a two-byte ping answer on either side, which shows that
        // counting starts afresh with each packet.
        Assert.Equal(packetSize + 4, bytes.Count);
        using var stream = new MqttPacketLimit(new MemoryStream(bytes.ToArray()));

        var buffer = new byte[readSize];
        int read = 0;
        // Adds up completed reads only: the read that throws is not counted, so after a refusal
        // `read` is what had been handed out before it.
        var reading = () => { for (int n; (n = stream.Read(buffer, 0, readSize)) > 0;) read += n; };

        if (taken)
        {
            reading();
            Assert.Equal(bytes.Count, read);
        }
        else
        {
            var refused = Assert.Throws<MqttPacketTooLargeException>(reading);
            Assert.Equal($"it announced a packet of {packetSize} bytes, more than the 65536 allowed", refused.Message);
            Assert.True(read < 2 + 4 + readSize, $"read {read} bytes before refusing");   // the refusal comes with the header
        }
    }
}
