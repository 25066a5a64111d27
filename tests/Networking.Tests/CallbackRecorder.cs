/*
 * Turns each networking callback it receives into a line such as "a:entered 7" and adds it to a
 * list that tests compare as a whole.
 */
using MiniGolf.Engine;

namespace MiniGolf.Networking.Tests;

public sealed class CallbackRecorder : Component, INetworkCallbacks
{
    /// <summary>
    /// Can be replaced by a list shared with other components, where the labels tell the writers
    /// apart.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";

    public void OnJoinedLobby() => Add("lobby");
    public void OnFailedToConnect(ConnectFailure cause) => Add($"failed {cause}");
    public void OnDisconnected() => Add("disconnected");
    public void OnJoinedRoom() => Add("joined");
    public void OnRandomJoinFailed() => Add("random failed");
    public void OnCreateRoomFailed() => Add("create failed");
    public void OnLeftRoom() => Add("left");
    public void OnPlayerEnteredRoom(NetworkPlayer player) => Add($"entered {player.ID}");
    public void OnPlayerLeftRoom(NetworkPlayer player) => Add($"player left {player.ID}");

    private void Add(string what) => Journal.Add($"{Label}:{what}");
}
