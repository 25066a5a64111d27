using MiniGolf.Engine;

namespace MiniGolf.Networking;

/// <summary>Delivers the client's queued callbacks and remote calls at the start of each frame, before physics.</summary>
internal sealed class MessageQueueSystem(NetworkClient client) : IWorldSystem
{
    public int Order => 100;

    public void OnFrameStart(World world) => client.DispatchQueue();
}
