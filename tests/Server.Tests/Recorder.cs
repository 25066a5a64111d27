using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Server.Tests;

/// <summary>A component with the game's kind of remote-callable methods, writing each call into a journal.</summary>
public sealed class Recorder : Component
{
    public Journal Journal = new();

    [RemoteCallable]
    public void startHoleRPC(RemoteCallInfo info) => Journal.Add($"startHole from {info.Sender.ID}");

    [RemoteCallable]
    public void setScoreRPC(int playerIndex, int score, RemoteCallInfo info) => Journal.Add($"setScore {playerIndex} {score} from {info.Sender.ID}");
}
