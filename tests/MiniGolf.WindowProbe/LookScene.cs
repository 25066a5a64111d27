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

        private static readonly bool Uncapped = Environment.GetEnvironmentVariable("PROBE_UNCAPPED") == "1";
        private static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("PROBE_FRAMES"), out var n) ? n : 1200;
        private long _since = System.Diagnostics.Stopwatch.GetTimestamp();
        private int _counted;

        protected override void OnFrame()
        {
            _frame++;
            if (Uncapped)
            {
                World.Clock.TargetFrameRate = 0;
                if (++_counted == 200)
                {
                    var s = System.Diagnostics.Stopwatch.GetElapsedTime(_since).TotalSeconds;
                    Console.WriteLine($"probe fps {_counted / s:F1}");
                    _counted = 0;
                    _since = System.Diagnostics.Stopwatch.GetTimestamp();
                }
                if (_doneAt >= 0 && _frame - _doneAt < Frames) return;
            }
            if (_doneAt >= 0)
            {
                if (_frame - _doneAt >= (Uncapped ? Frames : SettleFrames))
                {
                    if (World.Backend is WindowBackend window)
                        Console.WriteLine($"look: {window.ObjectsDrawn} objects drawn, shadow map drawn {window.ShadowMapDraws} times in {_frame} frames");
                    World.RequestQuit();
                }
                return;
            }
            if (mode == "look-start") { if (_frame >= 150) _doneAt = _frame; return; }
            if (_frame == 20) BaseGameManager.buttonPress("start");
            if (_frame < 40) return;
            var ball = FindObjectOfType<BallScript>();
            if (ball is null || ball.getMode() != BallMode.AIM) return;
            // the card and the results show a round as a player would have it: two strokes on the hole
            if (mode is "look-score" or "look-results" && FindObjectOfType<GameScript>() is { } game) game.currentNumberOfStrokes = 2;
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
