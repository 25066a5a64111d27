using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>Removes its object (an online-only button, say) when the connection to the service fails.</summary>
public class DestroyOnFailedToConnect : Component, INetworkCallbacks
{
    public void OnFailedToConnect(ConnectFailure cause) => Destroy(SceneObject);
}
