using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace MiniGolf.Server;

/// <summary>
/// A WebSocket to the service from a chosen loopback address (any 127.x.y.z), so that tests and the
/// benchmark can play players on many machines. Shared by the server tests and the benchmark.
/// </summary>
internal static class LoopbackWebSocket
{
    public static async ValueTask<WebSocket> ConnectFromAsync(Uri uri, IPAddress from, CancellationToken cancel)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(uri, new HttpMessageInvoker(handler), cancel);
        return socket;
    }
}
