using MiniGolf.Engine;

namespace MiniGolf.WindowProbe;

/// <summary>
/// The game's own scenes with a driver that walks a hole to one of its screens, for looking at them:
/// `MiniGolf.WindowProbe look-pause --scene 3 --window 1920x1080 --frames 600 --screenshot out.png`.
/// "look-start" stays on the start screen, "look-aim" presses Start and waits for the aim, "look-pause"
/// then pauses, "look-score" holes the ball, "look-results" ends the course; "look-menu" is the main
/// menu. The picture is taken once the screen has had time to slide in.
/// </summary>
public static class LookScene
{
    /// <summary>Frames a screen is given to slide in before the picture.</summary>
    public const int SettleFrames = 90;

    public static SceneList Wrap(SceneList game, string mode)
    {
        var list = new SceneList();
        foreach (var entry in game.Scenes)
        {
            var build = entry.Build;
            list.Add(entry.Name, w =>
            {
                build(w);
                if (entry.Index > 0) w.CreateObject("Look driver").AddComponent(new LookDriver { mode = mode });
            });
        }
        return list;
    }

    private sealed class LookDriver : Component
    {
        public string mode = "";
        private int _frame;
        private int _doneAt = -1;

        protected override void OnFrame()
        {
            _frame++;
            if (_doneAt >= 0)
            {
                if (_frame - _doneAt >= SettleFrames) World.RequestQuit();
                return;
            }
            if (mode == "look-start") { if (_frame >= 150) _doneAt = _frame; return; }
            if (_frame == 20) BaseGameManager.buttonPress("start");
            if (_frame < 40) return;
            var ball = FindObjectOfType<BallScript>();
            if (ball is null || ball.getMode() != BallMode.AIM) return;
            switch (mode)
            {
                case "look-pause": BaseGameManager.buttonPress("Pause"); break;
                case "look-score": ball.victory(); break;
                case "look-results": ball.victory(); GameManager.enterState(nameof(State.SUBMTSCORE)); break;
            }
            _doneAt = _frame;
        }
    }
}
