using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pebblonia.Tests.Services;

/// <summary>
/// A raw TCP server on a loopback address that answers each connection as its test tells it to: slowly, never,
/// with a redirect or a lying packet header. It counts the connections the other side still holds open.
/// </summary>
sealed class HostileServer : IAsyncDisposable
{
    readonly TcpListener listener;
    readonly Func<Connection, CancellationToken, Task> serve;
    readonly CancellationTokenSource stopping = new();
    readonly Task accepting;
    int accepted, open;

    public HostileServer(Func<Connection, CancellationToken, Task> serve, IPAddress? address = null)
    {
        this.serve = serve;
        listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        listener.Start();
        accepting = acceptAll();
    }

    public int port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public int acceptedConnections => Volatile.Read(ref accepted);
    public int openConnections => Volatile.Read(ref open);

    /// <summary>An http address on this server, such as <c>http://127.0.0.2:41234/version.txt</c>.</summary>
    public string url(string path)
    {
        var ip = ((IPEndPoint)listener.LocalEndpoint).Address;
        string host = ip.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{ip}]" : ip.ToString();
        return $"http://{host}:{port}/{path}";
    }

    async Task acceptAll()
    {
        try
        {
            while (true)
            {
                var socket = await listener.AcceptSocketAsync(stopping.Token);
                Interlocked.Increment(ref accepted);
                Interlocked.Increment(ref open);
                _ = handle(new Connection(socket));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // stopped
        }
    }

    async Task handle(Connection connection)
    {
        var watching = connection.watch();
        try
        {
            await serve(connection, stopping.Token);
            await watching.WaitAsync(stopping.Token);   // a server that has said all it will say still holds the line
        }
        catch (Exception)
        {
            // The other side went away, or the test is over.
        }
        finally
        {
            connection.socket.Dispose();
            await watching.ContinueWith(_ => { });
            Interlocked.Decrement(ref open);
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        listener.Stop();
        await accepting;
    }

    /// <summary>One accepted connection: what the other side sent, and a way to answer.</summary>
    public sealed class Connection(Socket socket)
    {
        readonly TaskCompletionSource<string> requestLine = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly List<byte> received = new();
        readonly System.Threading.Channels.Channel<byte[]> chunks = System.Threading.Channels.Channel.CreateUnbounded<byte[]>();
        readonly List<byte> unparsed = new();

        public Socket socket { get; } = socket;

        /// <summary>The first line of an HTTP request, once its headers have come: "GET /version.txt HTTP/1.1".</summary>
        public Task<string> request => requestLine.Task;

        public async Task send(string text) => await send(Encoding.ASCII.GetBytes(text));

        public async Task send(byte[] bytes)
        {
            if (await socket.SendAsync(bytes) != bytes.Length) throw new IOException("short send");
        }

        /// <summary>Reads until the other side closes; ends when it does.</summary>
        internal async Task watch()
        {
            var buffer = new byte[4096];
            try
            {
                int n;
                while ((n = await socket.ReceiveAsync(buffer)) > 0)
                {
                    chunks.Writer.TryWrite(buffer[..n]);
                    if (requestLine.Task.IsCompleted) continue;
                    received.AddRange(buffer.AsSpan(0, n));
                    string text = Encoding.ASCII.GetString(received.ToArray());
                    if (text.Contains("\r\n\r\n")) requestLine.TrySetResult(text[..text.IndexOf("\r\n", StringComparison.Ordinal)]);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // closed
            }
            requestLine.TrySetCanceled();
            chunks.Writer.TryComplete();
        }

        /// <summary>The next whole MQTT packet the other side sent: its first byte and its body.</summary>
        public async Task<(byte type, byte[] body)> nextPacket()
        {
            while (true)
            {
                if (tryTakePacket(out var packet)) return packet;
                unparsed.AddRange(await chunks.Reader.ReadAsync());
            }
        }

        bool tryTakePacket(out (byte type, byte[] body) packet)
        {
            packet = default;
            int length = 0, shift = 0, at = 1;
            while (true)
            {
                if (at >= unparsed.Count) return false;
                byte b = unparsed[at++];
                length |= (b & 0x7f) << shift;
                shift += 7;
                if ((b & 0x80) == 0) break;
            }
            if (unparsed.Count < at + length) return false;
            packet = (unparsed[0], unparsed.GetRange(at, length).ToArray());
            unparsed.RemoveRange(0, at + length);
            return true;
        }
    }

    // What the tests' servers say.

    /// <summary>Headers promising a short text, then the text one byte per interval.</summary>
    public static Func<Connection, CancellationToken, Task> trickle(TimeSpan interval) => async (c, stop) =>
    {
        await c.request;
        const string body = "1.5 and then a great deal more that never comes fast";
        await c.send($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\n\r\n");
        foreach (char ch in body)
        {
            await Task.Delay(interval, stop);
            await c.send(ch.ToString());
        }
    };

    /// <summary>A chunked body whose chunks keep coming and whose last chunk never does.</summary>
    public static Func<Connection, CancellationToken, Task> endlessChunks => async (c, stop) =>
    {
        await c.request;
        await c.send("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nTransfer-Encoding: chunked\r\n\r\n");
        while (true)
        {
            await c.send("1\r\nx\r\n");
            await Task.Delay(50, stop);
        }
    };

    /// <summary>Accepts and never says a thing.</summary>
    public static Func<Connection, CancellationToken, Task> silent => (_, _) => Task.CompletedTask;

    /// <summary>An MQTT broker that goes as far as a stage and then says nothing more.</summary>
    public static Func<Connection, CancellationToken, Task> mqttStallingAt(string stage) => async (c, _) =>
    {
        await c.nextPacket();                                   // CONNECT
        if (stage == "connect") return;
        await c.send([0x20, 3, 0, 0, 0]);                       // CONNACK: success, no properties
        var subscribe = await c.nextPacket();
        if (stage == "subscribe") return;
        await c.send([0x90, 4, subscribe.body[0], subscribe.body[1], 0, 1]);   // SUBACK: granted QoS 1
        var publish = await c.nextPacket();
        if (stage == "publish") return;
        int topicLength = (publish.body[0] << 8) | publish.body[1];
        await c.send([0x40, 2, publish.body[2 + topicLength], publish.body[3 + topicLength]]);   // PUBACK; no token follows
    };

    /// <summary>An MQTT broker that answers the connection with a packet header announcing 256 MB, then trickles.</summary>
    public static Func<Connection, CancellationToken, Task> mqttHugePacket => async (c, stop) =>
    {
        await c.nextPacket();
        await c.send([0x20, 0xff, 0xff, 0xff, 0x7f]);
        while (true)
        {
            await Task.Delay(100, stop);
            await c.send([0]);
        }
    };

    /// <summary>Answers each request path from a table: (status line and headers, body); unknown paths get 404.</summary>
    public static Func<Connection, CancellationToken, Task> answers(Dictionary<string, (string head, string body)> byPath) => async (c, _) =>
    {
        string line = await c.request;
        string path = line.Split(' ')[1];
        var (head, body) = byPath.TryGetValue(path, out var a) ? a : ("HTTP/1.1 404 Not Found", "not found");
        await c.send($"{head}\r\nContent-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");
        c.socket.Shutdown(SocketShutdown.Send);
    };
}
