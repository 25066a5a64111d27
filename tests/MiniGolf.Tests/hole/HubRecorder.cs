namespace MiniGolf.Tests.hole;

/// <summary>
/// Writes down what the hole-level hubs of the world running on this thread announce for as long as
/// that world lives (hole states, ball modes, menu states, scores, finishes, scene requests).
/// </summary>
internal sealed class HubRecorder
{
    public readonly List<string> States = [];
    public readonly List<string> BallModes = [];
    public readonly List<string> MenuStates = [];
    public readonly List<(int Player, int Score)> Scores = [];
    public readonly List<(int Level, int Player)> LoadRequests = [];
    public int Finishes { get; private set; }
    public int NextScenes { get; private set; }

    public HubRecorder()
    {
        GameManager.onEnterState += States.Add;
        BallManager.onEnterState += BallModes.Add;
        MenuStateManager.onEnterState += MenuStates.Add;
        GolfManager.onSetPlayersScore += onScore;
        GolfManager.onFinishHole += onFinish;
        GolfManager.onLevelToLoad += onLoad;
        GameManager.onNextScene += onNextScene;
    }

    private void onScore(int player, int score) => Scores.Add((player, score));
    private void onFinish() => Finishes++;
    private void onLoad(int level, int player) => LoadRequests.Add((level, player));
    private void onNextScene() => NextScenes++;
}
