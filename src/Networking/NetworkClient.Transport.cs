/*
 * Turns each report the transport made into a change of State, CurrentRoom or the player list,
 * then tells the game's components. DispatchQueue runs these handlers one at a time and skips
 * reports whose connection has ended. A handler checks its report against the current state,
 * updates the client and only then calls Notify, which runs the callbacks at once, so they see the
 * new state and may call the client again. Remote calls and scene changes take their own way,
 * through ReceiveRemoteCall and LoadSceneHere.
 */
using MiniGolf.Contract;

namespace MiniGolf.Networking;

// What the client does with the transport's reports, on the main thread, as the queue delivers them.
// The service is outside input: a report that does not fit the client's state is logged and dropped.
public sealed partial class NetworkClient
{
    internal void OnTransportConnected()
    {
        if (State != ClientState.Connecting)
        {
            Warn($"Ignored a connection report while {State}");
            return;
        }
        // Set before the callback: a component that joins a room from OnJoinedLobby would be
        // turned down by CanJoinOnline in any other state.
        State = ClientState.InLobby;
        Info("Connected; in the lobby");
        Notify(c => c.OnJoinedLobby());
    }

    internal void OnTransportConnectFailed(ConnectFailure cause)
    {
        if (State != ClientState.Connecting)
        {
            Warn($"Ignored a connection failure report while {State}");
            return;
        }
        Warn($"Could not connect to {Settings.ServiceAddress}: {cause}");
        // Puts State back to Disconnected first, so that OnFailedToConnect may start another
        // attempt at once.
        EndConnection();
        Notify(c => c.OnFailedToConnect(cause));
    }

    internal void OnTransportDisconnected()
    {
        // Read before EndConnection overwrites State; it decides whether the game hears of a
        // failed attempt or of a lost connection.
        var wasConnecting = State == ClientState.Connecting;
        Warn(wasConnecting ? $"Could not connect to {Settings.ServiceAddress}: the connection closed" : "The connection to the service was lost");
        EndConnection();
        if (wasConnecting) Notify(c => c.OnFailedToConnect(ConnectFailure.Unreachable));
        else Notify(c => c.OnDisconnected());
    }

    internal void OnTransportJoinedRoom(RoomState? snapshot)
    {
        if (State != ClientState.JoiningRoom)
        {
            Warn($"Ignored a room join report while {State}");
            return;
        }
        if (WhatIsWrongWith(snapshot) is { } problem)
        {
            Warn($"The service reported a room join that does not add up ({problem}); disconnecting");
            // State is still JoiningRoom, which counts as connected, so OnDisconnected is queued
            // for the components and OnJoinedRoom does not run.
            Disconnect();
            return;
        }
        var room = snapshot!;
        LocalPlayer.ID = room.LocalPlayerID;
        // The local player keeps its one LocalPlayer object, whose ID was just set; the others get
        // new objects.
        var players = room.PlayerIDs.Select(id => id == room.LocalPlayerID ? LocalPlayer : new NetworkPlayer(id, isLocal: false));
        var options = new RoomOptions { MaxPlayers = room.MaxPlayers, IsOpen = room.IsOpen, IsVisible = room.IsVisible };
        CurrentRoom = new Room(this, room.Name, options, players, room.MasterClientID);
        State = ClientState.InRoom;
        Info($"Joined {CurrentRoom} as player {LocalPlayer.ID}");
        Notify(c => c.OnJoinedRoom());
    }

    /// <summary>
    /// Returns the first broken rule, or null when the snapshot can be used. Players 1 and 2 with
    /// local player 2 and master client 1 pass; players 1 and 1 fail, as one distinct ID is fewer
    /// than two.
    /// </summary>
    private static string? WhatIsWrongWith(RoomState? room)
    {
        if (room is null) return "no room";
        if (room.Name is null) return "no name";
        if (room.MaxPlayers < 1) return $"room for {room.MaxPlayers} players";
        if (room.PlayerIDs.Any(id => id <= 0)) return "a player ID that is not positive";
        if (room.PlayerIDs.Distinct().Count() != room.PlayerIDs.Count) return "a player twice";
        if (!room.PlayerIDs.Contains(room.LocalPlayerID)) return "this client is not among the players";
        if (!room.PlayerIDs.Contains(room.MasterClientID)) return "the master client is not among the players";
        return null;
    }

    internal void OnTransportJoinFailed(bool random)
    {
        if (State != ClientState.JoiningRoom)
        {
            Warn($"Ignored a failed join report while {State}");
            return;
        }
        // Both failures lead back to the lobby, from where a callback can try another join or
        // creation.
        State = ClientState.InLobby;
        Info(random ? "No open room to join" : "The service could not make the room");
        if (random) Notify(c => c.OnRandomJoinFailed());
        else Notify(c => c.OnCreateRoomFailed());
    }

    internal void OnTransportPlayerEntered(int playerID)
    {
        if (CurrentRoom is not { } room || playerID <= 0 || room.GetPlayer(playerID) is not null)
        {
            Warn($"Ignored the arrival of player {playerID}");
            return;
        }
        var player = new NetworkPlayer(playerID, isLocal: false);
        room.AddPlayer(player);
        Info($"{player} entered {room}");
        Notify(c => c.OnPlayerEnteredRoom(player));
    }

    internal void OnTransportPlayerLeft(int playerID)
    {
        // A report that names the local player is ignored too: this client's own leaving goes
        // through LeaveRoom or the end of the connection.
        if (CurrentRoom is not { } room || room.GetPlayer(playerID) is not { IsLocal: false } player)
        {
            Warn($"Ignored the departure of player {playerID}");
            return;
        }
        room.RemovePlayer(player);
        Info($"{player} left {room}");
        Notify(c => c.OnPlayerLeftRoom(player));
    }

    internal void OnTransportMasterClientChanged(int playerID)
    {
        if (CurrentRoom is not { } room || room.GetPlayer(playerID) is null)
        {
            Warn($"Ignored player {playerID} as the new master client");
            return;
        }
        // IsMasterClient compares this ID with the local player's, so it changes at once; no
        // callback is sent.
        room.MasterClientID = playerID;
        Info($"Player {playerID} is the master client");
    }

    internal void OnTransportRoomSceneChanged(int sceneIndex)
    {
        if (!InRoom || !AutomaticallySyncScene || IsMasterClient) return;
        if (EnsureWorld() is not { } world) return;
        if (sceneIndex < 0 || sceneIndex >= world.Scenes.Count)
        {
            Warn($"Ignored the master client's scene {sceneIndex}: the scene list has {world.Scenes.Count}");
            return;
        }
        // Loading the current scene again would restart it and hold the queue for nothing.
        if (sceneIndex == world.Scenes.CurrentIndex) return;
        Info($"Following the master client to scene {sceneIndex}");
        // This stops the message queue, so reports queued behind this one wait until the scene has
        // loaded.
        LoadSceneHere(world, sceneIndex);
    }

    internal void OnTransportRemoteCall(int senderID, int viewID, string? methodName, object?[]? args) =>
        ReceiveRemoteCall(senderID, viewID, methodName, args);
}
