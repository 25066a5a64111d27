using MiniGolf.Contract;
using MiniGolf.Engine;

namespace MiniGolf.Networking;

/// <summary>
/// Gives its scene object a place in the network: remote calls sent through it run the
/// <see cref="RemoteCallableAttribute">remote-callable</see> methods of the components on the same object,
/// here and on the other players' copies of the object. Every player's copy has the same
/// <see cref="ViewID"/>, which the scene data assigns; that is how a call finds its object.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>
    /// The view's ID, the same on every player's copy of the scene. Set by the scene data; a view left
    /// at 0 is given a free ID of its own when it is enabled, which only this client knows.
    /// </summary>
    public int ViewID;

    /// <summary>
    /// Runs the remote-callable method <paramref name="methodName"/> with <paramref name="args"/> on the
    /// components of this object, for <paramref name="target"/>. For <see cref="RpcTarget.All"/> and
    /// <see cref="RpcTarget.AllBuffered"/> it runs here before this call returns (in offline mode only here).
    /// The name and the arguments are checked first: a call that does not fit is neither run nor
    /// sent, and false is returned with a log line.
    /// </summary>
    public bool RPC(string methodName, RpcTarget target, params int[] args) =>
        Net.Client.RemoteCall(this, methodName, target, args);

    protected override void OnEnable() => Net.Client.RegisterView(this);

    protected override void OnDisable() => Net.Client.UnregisterView(this);
}
