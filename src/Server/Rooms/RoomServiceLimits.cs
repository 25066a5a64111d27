namespace MiniGolf.Server.Rooms;

/// <summary>The caps the room service holds every connection to. All can be set from the configuration section "Limits".</summary>
public sealed record RoomServiceLimits
{
    /// <summary>Connections the service holds at once; one more is turned away.</summary>
    public int MaxConnections { get; init; } = 10_000;

    /// <summary>Largest message a client may send, in bytes; a bigger one ends its connection.</summary>
    public int MaxMessageBytes { get; init; } = 4096;

    /// <summary>Messages a connection may send per second, on average.</summary>
    public double MessagesPerSecond { get; init; } = 50;

    /// <summary>Messages a connection may send in one burst above the average.</summary>
    public int MessageBurst { get; init; } = 100;

    /// <summary>Rooms one connection may make over its life.</summary>
    public int MaxRoomsPerConnection { get; init; } = 32;

    /// <summary>Rooms the service holds at once, over all lobbies.</summary>
    public int MaxRooms { get; init; } = 5_000;

    /// <summary>Lobbies (game versions) the service holds at once.</summary>
    public int MaxLobbies { get; init; } = 64;

    /// <summary>The largest room a client may ask for.</summary>
    public int MaxPlayersPerRoom { get; init; } = 16;

    /// <summary>Buffered remote calls a room keeps.</summary>
    public int MaxBufferedCalls { get; init; } = 256;

    /// <summary>Bytes of buffered remote calls a room keeps (names and arguments).</summary>
    public int MaxBufferedBytes { get; init; } = 32 * 1024;

    /// <summary>The highest scene index a master client may load.</summary>
    public int MaxSceneIndex { get; init; } = 1023;

    /// <summary>Requests of one connection that may be refused before the service ends the connection.</summary>
    public int MaxRefusals { get; init; } = 20;

    /// <summary>Messages waiting to go out to one connection; a client that falls further behind is dropped.</summary>
    public int MaxOutgoingQueue { get; init; } = 2048;

    /// <summary>Connections one address may hold at once (an IPv6 address counts by its /64 network).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    /// <summary>Rooms made from one address that may stand at once.</summary>
    public int MaxRoomsPerAddress { get; init; } = 16;

    /// <summary>Lobbies (new game versions) opened from one address that may stand at once.</summary>
    public int MaxLobbiesPerAddress { get; init; } = 2;

    /// <summary>Seconds a new connection has to say hello; one that has not by then is dropped.</summary>
    public double HelloTimeoutSeconds { get; init; } = 10;

    /// <summary>Seconds a connection may stay silent (the game's client pings every 15); one silent longer is dropped.</summary>
    public double SilenceTimeoutSeconds { get; init; } = 40;

    /// <summary>
    /// Seconds an address whose connection was cut off for flooding has its new sockets closed at once,
    /// before any HTTP is read (0: never). A flooder that reconnects as soon as it is cut off then costs
    /// an accepted socket instead of a whole WebSocket and hub connection each time.
    /// </summary>
    public double FloodCooldownSeconds { get; init; } = 10;

    /// <summary>The first limit that does not make sense, or null.</summary>
    public string? Problem()
    {
        if (MaxConnections < 1) return "MaxConnections must be at least 1";
        if (MaxMessageBytes < 256) return "MaxMessageBytes must be at least 256";
        if (!(MessagesPerSecond > 0)) return "MessagesPerSecond must be above 0";
        if (MessageBurst < 1) return "MessageBurst must be at least 1";
        if (MaxRoomsPerConnection < 1) return "MaxRoomsPerConnection must be at least 1";
        if (MaxRooms < 1) return "MaxRooms must be at least 1";
        if (MaxLobbies < 1) return "MaxLobbies must be at least 1";
        if (MaxPlayersPerRoom < 1) return "MaxPlayersPerRoom must be at least 1";
        if (MaxBufferedCalls < 0 || MaxBufferedBytes < 0) return "buffer limits must not be negative";
        if (MaxSceneIndex < 0) return "MaxSceneIndex must not be negative";
        if (MaxRefusals < 0) return "MaxRefusals must not be negative";
        if (MaxConnectionsPerAddress < 1) return "MaxConnectionsPerAddress must be at least 1";
        if (MaxRoomsPerAddress < 1) return "MaxRoomsPerAddress must be at least 1";
        if (MaxLobbiesPerAddress < 1) return "MaxLobbiesPerAddress must be at least 1";
        if (!(HelloTimeoutSeconds > 0) || !(SilenceTimeoutSeconds > 0)) return "timeouts must be above 0 seconds";
        if (!(FloodCooldownSeconds >= 0)) return "FloodCooldownSeconds must not be negative";
        if (MaxOutgoingQueue < 16) return "MaxOutgoingQueue must be at least 16";
        return null;
    }
}
