using System.Net;
using System.Net.Sockets;

namespace MiniGolf.Tests.online;

/// <summary>
/// A TCP relay on loopback between one side and a service, that the test can cut: every connection
/// through it is closed at once, as when a player's network goes away, while the service keeps running.
/// </summary>
internal sealed class LoopbackCable : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _sockets = [];
    private readonly CancellationTokenSource _cut = new();
    private readonly int _servicePort;

    public LoopbackCable(int servicePort)
    {
        _servicePort = servicePort;
        _listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task AcceptAsync()
    {
        try
        {
            while (!_cut.IsCancellationRequested)
            {
                var near = await _listener.AcceptTcpClientAsync(_cut.Token);
                var far = new TcpClient();
                await far.ConnectAsync(IPAddress.Loopback, _servicePort, _cut.Token);
                lock (_sockets) _sockets.AddRange([near, far]);
                _ = PumpAsync(near, far);
                _ = PumpAsync(far, near);
            }
        }
        catch (Exception) { /* cut, or the listener stopped */ }
    }

    private async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream(), _cut.Token); }
        catch (Exception) { /* cut */ }
        finally { Close(from); Close(to); }
    }

    private static void Close(TcpClient socket)
    {
        try { socket.Client.Shutdown(SocketShutdown.Both); } catch (Exception) { }
        socket.Close();
    }

    /// <summary>Closes every connection through the relay and takes no new ones.</summary>
    public void Cut()
    {
        _cut.Cancel();
        _listener.Stop();
        lock (_sockets) foreach (var s in _sockets) Close(s);
    }

    public void Dispose() => Cut();
}
