namespace MiniGolf.Server.Hosting;

/// <summary>
/// The lifetime of a service hosted inside another program: it starts at once and leaves the
/// process's signals (Ctrl+C, SIGTERM) to that program, which stops the service when it ends.
/// </summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
