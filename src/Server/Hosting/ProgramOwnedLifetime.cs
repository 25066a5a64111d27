namespace MiniGolf.Server.Hosting;

/// <summary>A host lifetime that listens to no signal: the program the service runs in stops it.</summary>
internal sealed class ProgramOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
