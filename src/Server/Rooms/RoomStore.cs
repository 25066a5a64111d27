using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using MiniGolf.Contract;

namespace MiniGolf.Server.Rooms;

/// <summary>
/// What the room service does alike for the connections of its process wherever the rooms live (in
/// this process's memory, or in Redis): every message counted against the rate cap, requests checked
/// before they reach the rooms, refusals told, disconnections told and logged once, connections that
/// never said hello or went silent dropped, and everyone told when the service shuts down.
/// </summary>
public abstract partial class RoomStore
{
    /// <summary>Most arguments a remote call may carry.</summary>
    public const int MaxCallArguments = 8;

    /// <summary>How the names the service gives rooms begin; clients may not take names that begin so.</summary>
    public const string ServiceRoomNamePrefix = "room-";

    private volatile string? _shutdownReason;

    protected RoomStore(RoomServiceLimits limits, ILogger? log, TimeProvider? time)
    {
        Limits = limits;
        Log = log ?? NullLogger.Instance;
        Time = time ?? TimeProvider.System;
    }

    public RoomServiceLimits Limits { get; }

    protected ILogger Log { get; }

    protected TimeProvider Time { get; }

    /// <summary>True once <see cref="Shutdown"/> has begun: new connections are turned away.</summary>
    public bool IsStopping => _shutdownReason is not null;

    /// <summary>Why the service is shutting down; null while it is not.</summary>
    protected string? ShutdownReason => _shutdownReason;

    /// <summary>From now on new connections are turned away, with <paramref name="reason"/> unless another was given first.</summary>
    protected void StopTakingConnections(string reason) => Interlocked.CompareExchange(ref _shutdownReason, reason, null);

    /// <summary>The connections open now.</summary>
    protected abstract IEnumerable<RoomSession> OpenSessions { get; }

    /// <summary>Ends the connection's part in the rooms; false when it had ended already.</summary>
    protected abstract bool End(RoomSession session);

    /// <summary>True once the connection's hello has been taken.</summary>
    protected abstract bool HasSaidHello(RoomSession session);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]{0,63}\z")]
    private static partial Regex MethodNamePattern();

    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9 _.-]{0,31}\z")]
    private static partial Regex RoomNamePattern();

    /// <summary>
    /// The connection sent a message, of whatever kind (a request, a ping, something the hub cannot
    /// even read): it counts against the connection's rate cap. False, and the client disconnected,
    /// when it is over the cap.
    /// </summary>
    public bool Heard(RoomSession session)
    {
        Volatile.Write(ref session.LastHeard, Time.GetTimestamp());
        if (session.Allowance.TryTake()) return true;
        Disconnect(session, "too many messages");
        return false;
    }

    /// <summary>Tells every client why, ends every connection, and turns new ones away.</summary>
    public void Shutdown(string reason)
    {
        _shutdownReason = reason;
        var told = 0;
        foreach (var session in OpenSessions)
        {
            Disconnect(session, reason);
            told++;
        }
        Log.LogInformation("Shutting down: told {Count} connections", told);
    }

    /// <summary>Tells the client why and ends its connection; the player leaves at once; logged once. Never under a lock.</summary>
    internal void Disconnect(RoomSession session, string reason)
    {
        if (End(session)) Log.LogInformation("{Session} from {Address} disconnected: {Reason}", session.ID, session.AddressKey, reason);
        try { session.Channel.Close(reason); }
        catch (Exception e) { Log.LogError(e, "Closing the channel of {Session} failed", session.ID); }
    }

    /// <summary>Tells the client its request was refused; one refusal too many ends the connection.</summary>
    protected void Refuse(RoomSession session, string reason)
    {
        if (Interlocked.Increment(ref session.Refusals) > Limits.MaxRefusals)
        {
            Disconnect(session, "too many refused requests");
            return;
        }
        Log.LogDebug("{Session} refused: {Reason}", session.ID, reason);
        session.Channel.Refused(reason);
    }

    /// <summary>Drops the connections that never said hello in time, or have gone silent.</summary>
    protected void DropIdle()
    {
        var now = Time.GetTimestamp();
        foreach (var session in OpenSessions)
        {
            if (!HasSaidHello(session) && Time.GetElapsedTime(session.OpenedAt, now).TotalSeconds > Limits.HelloTimeoutSeconds)
                Disconnect(session, "no hello in time");
            else if (Time.GetElapsedTime(Volatile.Read(ref session.LastHeard), now).TotalSeconds > Limits.SilenceTimeoutSeconds)
                Disconnect(session, "silent for too long");
        }
    }

    protected static bool IsAcceptableVersion([NotNullWhen(true)] string? version) =>
        version is { Length: >= 1 and <= 32 } && version.All(static c => c is >= ' ' and <= '~');

    /// <summary>What is wrong with a request for a room of <paramref name="maxPlayers"/> named <paramref name="name"/>, or null.</summary>
    protected string? RoomRequestProblem(int maxPlayers, string? name)
    {
        if (maxPlayers < 1 || maxPlayers > Limits.MaxPlayersPerRoom) return $"rooms take 1 to {Limits.MaxPlayersPerRoom} players";
        if (string.IsNullOrEmpty(name)) return null;
        if (!RoomNamePattern().IsMatch(name)) return "room names are 1 to 32 letters, digits, spaces, '_', '.' or '-'";
        if (name.StartsWith(ServiceRoomNamePrefix, StringComparison.OrdinalIgnoreCase)) return $"room names beginning \"{ServiceRoomNamePrefix}\" are the service's own";
        return null;
    }

    /// <summary>True when a remote call as the client sent it can be relayed; otherwise what is wrong with it.</summary>
    protected static bool CallFits(int target, int viewID, [NotNullWhen(true)] string? methodName, [NotNullWhen(true)] int[]? args,
        [NotNullWhen(false)] out string? problem)
    {
        problem = methodName is null || !MethodNamePattern().IsMatch(methodName) ? "method names are a letter and up to 63 letters, digits or '_'"
            : args is null || args.Length > MaxCallArguments ? $"a remote call takes 0 to {MaxCallArguments} integer arguments"
            : !Enum.IsDefined((RpcTarget)target) ? "unknown call target"
            : viewID < 0 ? "view IDs are not negative"
            : null;
        return problem is null;
    }
}
