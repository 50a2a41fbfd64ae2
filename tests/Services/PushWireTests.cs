/*
 * Checks the game's reader and writer of push messages (MqttPushProtocol) against the host's
 * (PushPayload and PushTopics), with no broker or network. One side encodes, the bytes are wrapped
 * as a sequence, the other side decodes them and the result is compared; malformed input comes in
 * as literal text that must be refused. Registration is followed both ways in one test, password
 * out and login back, together with the topics and client ids built from them. The tests share no
 * state, so they run in any order.
 */
using System.Buffers;
using System.Text;
using Pebblonia.Services;
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The services host stands in for an outside service and writes and reads the wire formats with code of its own; the
/// game's client has its own too. Each reads what the other writes, for every kind of payload, and both agree on which
/// messages are well-formed.
/// </summary>
public class PushWireTests
{
    static ReadOnlySequence<byte> bytes(byte[] payload) => new(payload);
    static ReadOnlySequence<byte> bytes(string payload) => new(Encoding.UTF8.GetBytes(payload));

    /// <summary>
    /// Each row is a sender and a flat list of alternating keys and values, so the list needs an
    /// even length: an odd one would index past its end in the test. In the third row the empty
    /// string is a key with the value "empty key", and the fox emoji is part of a key whose value
    /// is a control character.
    /// </summary>
    public static TheoryData<string, string[]> messages => new()
    {
        { "Teacher", ["lesson", "colours"] },
        { "", [] },
        { "Ms Ünal 👩‍🏫 \"quoted\" {} \\ /", ["line", "a\nb", "", "empty key", "emoji 🦊", "\u0001"] },
        { new string('x', 10_000), ["level", "2", "scene", "Level1"] },
    };

    [Theory]
    [MemberData(nameof(messages))]
    public void the_game_reads_every_message_the_host_writes(string from, string[] pairs)
    {
        // The list level, 2, scene, Level1 becomes level=2 and scene=Level1; an empty list leaves
        // the dictionary empty, which covers a message without data.
        var data = new Dictionary<string, string>();
        for (int i = 0; i < pairs.Length; i += 2) data[pairs[i]] = pairs[i + 1];

        Assert.True(MqttPushProtocol.tryRead(bytes(PushPayload.encode(from, data)), out var read));

        Assert.Equal(from, read.from);
        // A dictionary promises no order of enumeration, so both sides are sorted by key before
        // they are compared pair by pair.
        Assert.Equal(data.OrderBy(d => d.Key), read.data.OrderBy(d => d.Key));
    }

    /// <summary>
    /// The rows fix the rules: "from" must be there and be a string, though it may be empty; "data"
    /// may be left out, but if present must be an object with string values, so null is refused;
    /// unknown properties are ignored. Broken or empty text must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"from": "Teacher"}""", true)]
    [InlineData("""{"from": "", "data": {}}""", true)]
    [InlineData("""{"from": "Teacher", "data": {"lesson": "colours"}, "extra": 1}""", true)]
    [InlineData("""{"data": {}}""", false)]
    [InlineData("""{"from": 1}""", false)]
    [InlineData("""{"from": null}""", false)]
    [InlineData("""{"from": "Teacher", "data": null}""", false)]
    [InlineData("""{"from": "Teacher", "data": {"level": 2}}""", false)]
    [InlineData("""{"from": "Teacher", "data": ["a"]}""", false)]
    [InlineData("""["from", "Teacher"]""", false)]
    [InlineData("\"Teacher\"", false)]
    [InlineData("""{"from": "Teacher" """, false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void the_game_and_the_host_agree_on_which_messages_are_well_formed(string payload, bool wellFormed)
    {
        Assert.Equal(wellFormed, MqttPushProtocol.tryRead(bytes(payload), out _));
        Assert.Equal(wellFormed, PushPayload.tryDecode(bytes(payload), out _, out _));
    }

    [Fact]
    public void the_host_reads_the_registration_the_game_writes_and_the_game_the_answer_the_host_writes()
    {
        string password = PushRegistration.newPassword();
        Assert.True(PushPayload.tryDecodeRegistration(bytes(MqttPushProtocol.registration(password)), out var heard));
        Assert.Equal(password, heard);

        // Made independently of the password above, so this checks only how the answer is carried,
        // not how a login is derived.
        string login = PushTopics.newLogin();
        Assert.True(MqttPushProtocol.tryReadAnswer(bytes(PushPayload.encodeAnswer(login)), out var told));
        Assert.Equal(login, told);
        // Both sides build the same topics and client ids from it.
        Assert.Equal(PushTopics.to(login), MqttPushProtocol.to(login));
        Assert.Equal(PushTopics.deviceClientId(password), PushRegistration.deviceClientId(password));
        // A device's client id comes from its password alone: knowing its login tells nobody the id.
        Assert.True(PushTopics.isClientId(PushRegistration.deviceClientId(password)));
        Assert.NotEqual(PushTopics.deviceClientId(PushRegistration.newPassword()), PushTopics.deviceClientId(password));
        Assert.DoesNotContain(login, PushRegistration.deviceClientId(password));
        // The answer to a registration travels on a topic named after this id, so both sides must
        // build identical text, or the game would listen where nothing is published.
        string clientId = PushRegistration.registrationClientId();
        Assert.True(PushTopics.isClientId(clientId));
        Assert.Equal(PushTopics.register(clientId), MqttPushProtocol.register(clientId));
        Assert.Equal(PushTopics.registered(clientId), MqttPushProtocol.registered(clientId));
        Assert.Equal(PushTopics.Everyone, MqttPushProtocol.Everyone);
    }

    /// <summary>
    /// The login becomes part of a topic, where "/" separates levels and "+" is a wildcard. The
    /// last three rows fail on form instead: a number, a wrong property name, and text that is not
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"login": "pebblonia-device-0123"}""")]   // shaped like a client id: it could be another connection's
    [InlineData("""{"login": "device/1"}""")]
    [InlineData("""{"login": "+"}""")]
    [InlineData("""{"login": ""}""")]
    [InlineData("""{"login": 7}""")]
    [InlineData("""{"token": "device-0123"}""")]
    [InlineData("device-0123")]
    public void the_game_takes_no_answer_that_is_not_a_plain_login(string payload) =>
        Assert.False(MqttPushProtocol.tryReadAnswer(bytes(payload), out _));

    /// <summary>
    /// The second and third rows are long enough to show that length is not the only test: one
    /// contains spaces, the other is a number of 35 digits rather than a string.
    /// </summary>
    [Theory]
    [InlineData("""{"password": "short"}""")]
    [InlineData("""{"password": "0123456789abcdef0123456789abcdef with spaces"}""")]
    [InlineData("""{"password": 12345678901234567890123456789012345}""")]
    [InlineData("""{"secret": "0123456789abcdef0123456789abcdef"}""")]
    [InlineData("")]
    public void the_host_takes_no_registration_without_a_password_fit_for_a_device(string payload) =>
        Assert.False(PushPayload.tryDecodeRegistration(bytes(payload), out _));
}
