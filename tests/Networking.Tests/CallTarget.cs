using MiniGolf.Engine;

namespace MiniGolf.Networking.Tests;

/// <summary>A component with remote-callable methods, and methods that must never be reached by the network.</summary>
public sealed class CallTarget : Component
{
    public List<string> Journal = [];
    public string Label = "";

    /// <summary>Runs inside each call, to look at the world while the call runs.</summary>
    public Action? During;

    [RemoteCallable]
    public void startHoleRPC()
    {
        During?.Invoke();
        Journal.Add($"{Label}:startHole");
    }

    [RemoteCallable]
    public void setScoreRPC(int playerIndex, int score, RemoteCallInfo info) =>
        Journal.Add($"{Label}:setScore {playerIndex} {score} from {info.Sender.ID}{(info.SenderIsMasterClient ? " (master)" : "")}");

    public void notCallableRPC() => Journal.Add($"{Label}:notCallable");

    [RemoteCallable]
    public void takesFloatRPC(float value) => Journal.Add($"{Label}:float {value}");

    [RemoteCallable]
    public int returnsValueRPC()
    {
        Journal.Add($"{Label}:returns");
        return 1;
    }
}
