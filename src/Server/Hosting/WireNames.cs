namespace MiniGolf.Server.Hosting;

/// <summary>
/// The names of the messages between the game and the room service. Clients call the hub methods of
/// <see cref="RoomHub"/> (<see cref="Hello"/> first); the service sends the others.
/// </summary>
public static class WireNames
{
    /// <summary>The hub's path under the service's address.</summary>
    public const string HubPath = "/rooms";

    // client to service
    public const string Hello = "Hello";
    public const string JoinRandomRoom = "JoinRandomRoom";
    public const string CreateRoom = "CreateRoom";
    public const string JoinOrCreateRoom = "JoinOrCreateRoom";
    public const string LeaveRoom = "LeaveRoom";
    public const string SetRoomOpen = "SetRoomOpen";
    public const string SetRoomScene = "SetRoomScene";
    public const string SendCall = "SendCall";

    // service to client
    public const string Welcome = "Welcome";
    public const string Joined = "Joined";
    public const string JoinFailed = "JoinFailed";
    public const string PlayerEntered = "PlayerEntered";
    public const string PlayerLeft = "PlayerLeft";
    public const string MasterChanged = "MasterChanged";
    public const string SceneChanged = "SceneChanged";
    public const string Call = "Call";
    public const string Refused = "Refused";
    public const string Closing = "Closing";
}
