namespace MiniGolf.Networking;

/// <summary>The stored settings the client connects to the room service with.</summary>
public sealed record ConnectionSettings
{
    /// <summary>Address of the room service.</summary>
    public string ServiceAddress { get; init; } = "http://localhost:5000/rooms";

    /// <summary>The game's identity at the service; players meet only players of the same game.</summary>
    public string AppIdentity { get; init; } = "minigolf";

    /// <summary>The service region to play in; empty for the service's choice.</summary>
    public string Region { get; init; } = "";
}
