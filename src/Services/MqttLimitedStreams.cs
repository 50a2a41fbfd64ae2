using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using MQTTnet.Channel;

namespace Pebblonia.Services;

/// <summary>
/// Opens the push client's connection: TCP, TLS for a broker that is not on this machine, and the packet size limit
/// over what arrives. TLS is done here rather than by MQTTnet so that the limit reads MQTT packets, not TLS records.
/// </summary>
sealed class MqttLimitedStreams(string host, bool useTls) : IMqttClientStreamProvider
{
    public async Task<Stream> ConnectAsync(EndPoint brokerEndPoint, CancellationToken cancellationToken)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(brokerEndPoint, cancellationToken).ConfigureAwait(false);
            Stream stream = new NetworkStream(socket, ownsSocket: true);
            if (useTls)
            {
                var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                stream = tls;
                await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = host }, cancellationToken).ConfigureAwait(false);
            }
            return new MqttPacketLimit(stream);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
