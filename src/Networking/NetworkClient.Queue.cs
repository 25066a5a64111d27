using MiniGolf.Contract;
using MiniGolf.Engine;

namespace MiniGolf.Networking;

// The message queue, the callbacks it delivers, the network views and the remote calls through them.
public sealed partial class NetworkClient
{
    /// <summary>Longest method name that goes into a log line as it is; longer ones are cut.</summary>
    private const int LoggedNameLength = 64;

    /// <summary>
    /// A queued callback or report. One that came from a transport connection is dropped when that
    /// connection has ended by the time it would be delivered.
    /// </summary>
    private sealed record QueuedMessage(TransportEvents? Link, Action Deliver);

    internal void Enqueue(TransportEvents? link, Action deliver)
    {
        lock (_queue) _queue.Enqueue(new QueuedMessage(link, deliver));
    }

    /// <summary>Queues a callback for every component that implements <see cref="INetworkCallbacks"/>.</summary>
    private void NotifyLater(Action<INetworkCallbacks> callback)
    {
        EnsureWorld();
        Enqueue(null, () => Notify(callback));
    }

    private void Notify(Action<INetworkCallbacks> callback)
    {
        if (_world is null) return;
        foreach (var component in _world.FindObjectsOfType<Component>())
            if (component is INetworkCallbacks receiver && component.IsActiveAndEnabled) callback(receiver);
    }

    /// <summary>
    /// Delivers what was queued before this call, in order, as long as the queue keeps running
    /// (a callback may stop it, for example by loading a scene). What is queued meanwhile waits for
    /// the next frame.
    /// </summary>
    internal void DispatchQueue()
    {
        int count;
        lock (_queue) count = _queue.Count;
        for (int i = 0; i < count && IsMessageQueueRunning; i++)
        {
            QueuedMessage message;
            lock (_queue)
            {
                if (_queue.Count == 0) return;
                message = _queue.Dequeue();
            }
            if (message.Link is not null && message.Link != _link) continue;
            message.Deliver();
        }
    }

    // ---- views ----

    internal void RegisterView(NetworkView view)
    {
        EnsureWorld();
        if (view.ViewID == 0)
        {
            var id = FirstLocalViewID;
            while (_views.ContainsKey(id)) id++;
            view.ViewID = id;
        }
        if (view.ViewID < 0)
        {
            Warn($"The network view on \"{view.Name}\" has the ID {view.ViewID}; remote calls cannot reach it");
            return;
        }
        if (_views.TryGetValue(view.ViewID, out var other) && other != view)
        {
            Warn($"The network view on \"{view.Name}\" has the ID {view.ViewID} of the view on \"{other.Name}\"; remote calls cannot reach it");
            return;
        }
        _views[view.ViewID] = view;
    }

    internal void UnregisterView(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewID, out var registered) && registered == view) _views.Remove(view.ViewID);
    }

    /// <summary>The enabled view with that ID, or null.</summary>
    public NetworkView? FindView(int viewID) => _views.TryGetValue(viewID, out var view) ? view : null;

    // ---- remote calls ----

    internal bool RemoteCall(NetworkView view, string methodName, RpcTarget target, int[] args)
    {
        var shown = Shown(methodName);
        if (CurrentRoom is null)
        {
            Warn($"Remote call {shown} not sent: not in a room");
            return false;
        }
        if (!Enum.IsDefined(target))
        {
            Warn($"Remote call {shown} not sent: there is no target {(int)target}");
            return false;
        }
        object?[]? boxed = args is null ? null : Array.ConvertAll(args, static a => (object?)a);
        if (!TryPrepare(view, methodName, boxed, out var calls, out var reason))
        {
            Warn($"Remote call {shown} refused: {reason}");
            return false;
        }

        bool toMasterHere = target == RpcTarget.MasterClient && IsMasterClient;
        bool runHere = target is RpcTarget.All or RpcTarget.AllBuffered || toMasterHere;
        bool sendOut = !OfflineMode && State == ClientState.InRoom && !toMasterHere;
        if (sendOut)
        {
            if (FindView(view.ViewID) != view)
            {
                Warn($"Remote call {shown} not sent: the view on \"{view.Name}\" has no ID of its own");
                return false;
            }
            // Sent before it runs here, so that calls it makes while running reach the others after it.
            var wire = target == RpcTarget.All ? RpcTarget.Others : target;
            if (!CallTransport($"send {shown}", t => t.RemoteCall(wire, view.ViewID, methodName, args!))) return false;
        }
        if (runHere) Run(view, calls, boxed!, LocalPlayer);
        return true;
    }

    /// <summary>A remote call from another player, taken off the queue: checked in full before it runs.</summary>
    private void ReceiveRemoteCall(int senderID, int viewID, string? methodName, object?[]? args)
    {
        var shown = Shown(methodName);
        if (CurrentRoom is not { } room)
        {
            Warn($"Remote call {shown} from player {senderID} refused: not in a room");
            return;
        }
        if (room.GetPlayer(senderID) is not { } sender || sender.IsLocal)
        {
            Warn($"Remote call {shown} refused: it claims to come from player {senderID}, who is not another player of the room");
            return;
        }
        if (FindView(viewID) is not { } view)
        {
            Warn($"Remote call {shown} from player {senderID} refused: there is no network view {viewID}");
            return;
        }
        if (!TryPrepare(view, methodName, args, out var calls, out var reason))
        {
            Warn($"Remote call {shown} from player {senderID} refused: {reason}");
            return;
        }
        Run(view, calls, args!, sender);
    }

    /// <summary>
    /// Finds the remote-callable methods named <paramref name="methodName"/> on the enabled components
    /// of the view's object and checks the arguments against every one of them. Nothing runs here.
    /// </summary>
    private static bool TryPrepare(NetworkView view, string? methodName, object?[]? args,
        out List<(Component Target, RemoteMethod Method)> calls, out string reason)
    {
        calls = [];
        reason = "";
        if (string.IsNullOrEmpty(methodName))
        {
            reason = "it names no method";
            return false;
        }
        if (args is null)
        {
            reason = "it has no argument list";
            return false;
        }
        string? whyNot = null;
        foreach (var component in view.SceneObject.Components)
        {
            if (!component.IsActiveAndEnabled) continue;
            var type = component.GetType();
            if (RemoteMethodTable.Of(type).Find(methodName, type, out var why) is not { } method)
            {
                whyNot ??= why;
                continue;
            }
            if (method.IntCount != args.Length)
            {
                reason = $"{type.Name}.{methodName} takes {method.IntCount} argument(s), not {args.Length}";
                return false;
            }
            calls.Add((component, method));
        }
        if (calls.Count == 0)
        {
            reason = whyNot ?? $"no component of \"{view.Name}\" has a remote-callable method of that name";
            return false;
        }
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is not int)
            {
                reason = $"argument {i + 1} is {(args[i] is { } a ? "a " + a.GetType().Name : "null")}, not a 32-bit integer";
                return false;
            }
        }
        return true;
    }

    private void Run(NetworkView view, List<(Component Target, RemoteMethod Method)> calls, object?[] args, NetworkPlayer sender)
    {
        var info = new RemoteCallInfo(sender, CurrentRoom?.MasterClientID == sender.ID, view);
        foreach (var (target, method) in calls)
            if (target.IsActiveAndEnabled) method.Invoke(target, args, info);
    }

    /// <summary>A method name as it goes into a log line: quoted, cut when long, control characters replaced.</summary>
    private static string Shown(string? methodName)
    {
        if (methodName is null) return "(no name)";
        var cut = methodName.Length > LoggedNameLength;
        var chars = (cut ? methodName[..LoggedNameLength] : methodName).Select(static c => char.IsControl(c) ? '?' : c);
        return $"\"{string.Concat(chars)}{(cut ? "..." : "")}\"";
    }
}
