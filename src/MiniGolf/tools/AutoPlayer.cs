using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>What the automatic player made of one scene of the scene list.</summary>
public sealed record HoleCheck(int Index, string Name)
{
    public int Par { get; init; }

    /// <summary>The hole controller's stroke limit.</summary>
    public int Limit { get; init; }

    /// <summary>Strokes the hole controller counted.</summary>
    public int Strokes { get; init; }

    /// <summary>In the cup, and not at the stroke limit.</summary>
    public bool Holed { get; init; }

    /// <summary>Why the hole could not be played (it failed to load, has no ball or cup, never started); null if it was played.</summary>
    public string? Problem { get; init; }

    /// <summary>The strokes played, in order.</summary>
    public IReadOnlyList<Shot> Shots { get; init; } = [];

    /// <summary>Strokes tried on the way (each in a world of its own).</summary>
    public int Tries { get; init; }

    /// <summary>The human-limited player's rounds and the tee ring's endings; null when it was not played.</summary>
    public HumanPlay? Human { get; init; }

    /// <summary>What the human-limited player found wrong with the hole: never holed, a first aim into a wall, an ace from the first aim, tee shots that end stuck or off the course.</summary>
    public IEnumerable<string> HumanFaults
    {
        get
        {
            if (Human is not { } h) yield break;
            if (h.Holed == 0) yield return $"the human-limited player never holed it within the limit of {Limit} in {h.Rounds.Count} rounds";
            if (h.AimRoom < HumanPlayer.MIN_AIM_ROOM) yield return FormattableString.Invariant($"the first aim faces a wall {h.AimRoom:0.0} units from the tee (it should show at least {HumanPlayer.MIN_AIM_ROOM:0.#} units of the way ahead)");
            if (h.AcesFromTheAim.Count > 0) yield return $"an ace from the tee along the first aim, holding the fire control {string.Join(", ", h.AcesFromTheAim)} frames";
            foreach (var bad in h.BadEndings) yield return "a tee shot at " + bad;
        }
    }

    public bool Passed => Problem is null && Holed && !HumanFaults.Any();
}

/// <summary>
/// Plays a hole scene to the cup as a careful player would, through the game's own code. For every
/// stroke it tries candidate shots, each in a freshly loaded copy of the hole, and keeps the one that
/// ends in the cup or, failing that, nearest the cup along the course's route (see <see cref="CourseMap"/>),
/// keeping out of water; the shots it keeps are then played again from the tee in one more copy, and
/// that play is what counts.
/// </summary>
/// <remarks>
/// <para>Candidates: first straight lines — at the cup when the way there is clear, and at the farthest
/// point of the route that can be seen from the ball — at a range of powers; if none of those drops,
/// a ring of headings all round the ball (for banks off walls and mirrors) at a few powers; then small
/// turns and power changes round the best few.</para>
/// <para>The simulation is deterministic, so a stroke tried from the tee of a fresh copy ends exactly as
/// it would in the game. Later strokes are tried from the ball's spot (the ball is put there in the fresh
/// copy), which is close but not exact: the course's moving parts and the physics' contact history can
/// differ. So the best candidates are then played for real, after the strokes so far, and the first that
/// does as well as it promised is kept.</para>
/// </remarks>
public sealed class AutoPlayer
{
    /// <summary>Added to the distance of a stroke that ends in water: the ball goes back, and a stroke is lost.</summary>
    private const float WATER_COST = 3f;

    /// <summary>Candidates played for real before settling for the best real result.</summary>
    private const int CONFIRM_TRIES = 3;

    /// <summary>How much worse than promised a real stroke may end and still be kept, units.</summary>
    private const float CONFIRM_SLACK = 1f;

    /// <summary>Once a straight line leaves the ball this near the cup, the ring of headings is not tried.</summary>
    private const float NEAR_ENOUGH = 1.2f;

    private static readonly float[] LinePowers = [0.08f, 0.12f, 0.16f, 0.2f, 0.25f, 0.3f, 0.4f, 0.5f, 0.65f, 0.8f, 1f];
    private static readonly float[] RingPowers = [0.15f, 0.3f, 0.5f, 0.75f, 1f];
    private const float RING_STEP = 15f;
    private static readonly float[] RefineTurns = [-4f, -2f, 0f, 2f, 4f];
    private static readonly float[] RefinePowers = [0.8f, 1f, 1.25f];
    private const int REFINE_BEST = 3;

    private readonly SceneList _scenes;
    private readonly int _index;
    private int _tries;

    public AutoPlayer(SceneList scenes, int index)
    {
        _scenes = scenes;
        _index = index;
    }

    /// <summary>The folder the hole's layouts are read from; null for the game's own.</summary>
    public string? LayoutFolder { get; init; }

    /// <summary>A line of progress per stroke, for a log; null for none.</summary>
    public Action<string>? Progress { get; init; }

    /// <summary>Where this hole's tries queue for the cores (lower first; see <see cref="CheckWorlds"/>).</summary>
    public int Rank { get; init; }

    private readonly record struct Tried(Shot Shot, StrokeResult Result, float Score);

    /// <summary>Plays the hole; null when the scene is not a hole (it has no hole controller).</summary>
    public HoleCheck? Play()
    {
        var name = _index >= 0 && _index < _scenes.Count ? _scenes[_index].Name : "?";
        var check = new HoleCheck(_index, name);
        if (_index < 0 || _index >= _scenes.Count)
            return check with { Problem = $"there is no scene {_index} (the scene list has {_scenes.Count})" };

        CourseMap map;
        Vector3 tee;
        HoleRun first;
        try
        {
            first = HoleRun.Open(_scenes, _index, LayoutFolder);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return check with { Problem = "failed to load: " + e.Message };
        }
        using (first)
        {
            var game = first.Game;
            if (game is null) return null;
            if (first.Ball is null) return check with { Problem = "the hole has no ball (tagged \"Player\" with a BallScript)" };
            if (first.Cup is null) return check with { Problem = "the hole has no cup (tagged \"Hole\")" };
            if (!first.Start()) return check with { Problem = "the ball never became ready to aim" };
            check = check with { Par = game.getPar(), Limit = game.maxNomStrokes };
            tee = first.BallPosition;
            map = HoleSurveys.of(_scenes, _index, HoleLayout.LayoutFolder, BallRadius(first.Ball)).Result
                ?? CourseMap.Survey(first.World, first.Ball.SceneObject, first.Cup.Transform.Position, BallRadius(first.Ball));
            Progress?.Invoke($"{name}: the course as surveyed, north up (digits: tens of units to the cup along the course; '#' no room for the ball; 'w' water; '.' out of reach or no way to the cup)\n" + map.Render());
        }

        var shots = new List<Shot>();
        var position = tee;
        for (int stroke = 1; stroke <= check.Limit; stroke++)
        {
            var tried = Search(map, position, shots, exact: shots.Count == 0);
            var (shot, result, kept) = shots.Count == 0 ? (tried[0].Shot, tried[0].Result, true) : Confirm(map, shots, tried);
            if (!kept)
            {
                // from this spot a stroke goes differently after the real strokes before it (the ball rests
                // on a slope, against a piece, ...): try the candidates again after those strokes
                Progress?.Invoke($"{name} stroke {stroke}: trying again after the strokes so far");
                tried = Search(map, position, shots, exact: true);
                (shot, result) = (tried[0].Shot, tried[0].Result);
            }
            shots.Add(shot);
            Progress?.Invoke($"{name} stroke {stroke}: {shot} -> {result.End} {Describe(map, result)} ({tried.Count} tried)");
            if (result.End == StrokeEnd.Holed) break;
            if (result.End == StrokeEnd.Rest) position = result.Position;
        }

        // what counts: the kept strokes played from the tee in one copy of the hole, to the end
        using var real = HoleRun.Open(_scenes, _index, LayoutFolder);
        if (!real.Start()) return check with { Problem = "the ball never became ready to aim", Shots = shots, Tries = _tries };
        foreach (var shot in shots)
        {
            if (real.Over) break;
            real.Play(shot);
        }
        return check with { Strokes = real.Strokes, Holed = real.Holed, Shots = shots, Tries = _tries };
    }

    private static string Describe(CourseMap map, StrokeResult r) =>
        r.End == StrokeEnd.Holed ? "" : FormattableString.Invariant($"{map.DistanceToCup(r.Position):0.0} from the cup");

    private static float BallRadius(BallScript ball)
    {
        if (ball.GetComponent<SphereCollider>() is not { } sphere) return CourseAssets.BALL_RADIUS;
        var s = ball.Transform.LossyScale;
        return sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private static float Score(CourseMap map, Vector3 from, StrokeResult r) => r.End switch
    {
        StrokeEnd.Holed => -1f,
        StrokeEnd.Rest => map.DistanceToCup(r.Position),
        StrokeEnd.Water => map.DistanceToCup(from) + WATER_COST,
        _ => CourseMap.FAR * 10,
    };

    /// <summary>
    /// Tries candidate shots from <paramref name="from"/>, each after the strokes <paramref name="before"/>
    /// when <paramref name="exact"/>, else with the ball put on the spot; every one tried, best first.
    /// </summary>
    private List<Tried> Search(CourseMap map, Vector3 from, List<Shot> before, bool exact)
    {
        var tried = new Dictionary<Shot, Tried>();
        bool holed = false;

        // the candidates are tried in order, and the search stops at the first that drops; they are gathered
        // a group at a time and struck side by side, then taken in order up to that one, so the search
        // keeps what trying them one after another would have kept
        var pending = new List<Shot>();
        void Try(float heading, float power)
        {
            if (holed) return;
            var shot = new Shot(EulerMath.Wrap(MathF.Round(heading * 10f) / 10f), Math.Clamp(MathF.Round(power * 1000f) / 1000f, 0.001f, 1f));
            if (tried.ContainsKey(shot) || pending.Contains(shot)) return;
            pending.Add(shot);
        }
        void Strike()
        {
            var results = TryFrom(from, before, exact, pending);
            for (int i = 0; i < pending.Count && !holed; i++)
            {
                _tries++;
                tried[pending[i]] = new Tried(pending[i], results[i], Score(map, from, results[i]));
                if (results[i].End == StrokeEnd.Holed) holed = true;
            }
            pending.Clear();
        }

        // straight lines: at the cup if the way is clear, and at the farthest point of the route in sight
        var lines = new List<float>();
        var cup = map.Cup;
        if (map.Clear(from, cup)) lines.Add(Heading(from, cup));
        var route = map.RouteFrom(from);
        for (int i = route.Count - 1; i > 0; i--)
        {
            if (!map.Clear(from, route[i])) continue;
            lines.Add(Heading(from, route[i]));
            break;
        }
        if (lines.Count == 0) lines.Add(Heading(from, cup));
        foreach (var h in lines)
        foreach (var p in LinePowers)
            Try(h, p);
        Strike();

        var best = tried.Values.Min(t => t.Score);
        if (!holed && best > NEAR_ENOUGH)
        {
            float start = lines[0];
            for (float turn = 0; turn < 360f; turn += RING_STEP)
            foreach (var p in RingPowers)
                Try(start + turn, p);
            Strike();
        }

        if (!holed)
        {
            var seeds = tried.Values.OrderBy(t => t.Score).Take(REFINE_BEST).ToList();
            foreach (var s in seeds)
            foreach (var turn in RefineTurns)
            foreach (var f in RefinePowers)
                Try(s.Shot.Heading + turn, s.Shot.Power * f);
            Strike();
        }

        return tried.Values.OrderBy(t => t.Score).ThenBy(t => t.Shot.Power).ToList();
    }

    private static float Heading(Vector3 from, Vector3 to) => Shot.HeadingOf(to - from);

    /// <summary>Candidates, each in a fresh copy of the hole, after the strokes before it (<paramref name="exact"/>) or with the ball put at <paramref name="from"/>.</summary>
    private StrokeResult[] TryFrom(Vector3 from, List<Shot> before, bool exact, List<Shot> shots) =>
        CheckWorlds.TryAll(_scenes, _index, LayoutFolder, Rank, shots.Select(shot => (Func<HoleRun, StrokeResult>)(run =>
        {
            if (!run.Start()) return new StrokeResult(StrokeEnd.Stuck, from);
            if (exact)
            {
                foreach (var s in before) run.Play(s);
                if (run.Over) return new(StrokeEnd.LimitReached, run.BallPosition);
            }
            else if (before.Count > 0)
            {
                run.PutBall(from);
            }
            return run.Play(shot, untilDecided: true);
        })).ToList());

    /// <summary>
    /// Plays the best candidates for real after the strokes so far; the first that does as well as the
    /// best one promised (kept), or else the best real result (not kept).
    /// </summary>
    private (Shot, StrokeResult, bool) Confirm(CourseMap map, List<Shot> before, List<Tried> candidates)
    {
        (Shot Shot, StrokeResult Result, float Score)? best = null;
        // struck side by side, taken in order
        var confirming = candidates.Take(CONFIRM_TRIES).ToList();
        var plays = CheckWorlds.TryAll(_scenes, _index, LayoutFolder, Rank, confirming.Select(c => (Func<HoleRun, (Vector3, StrokeResult)?>)(run =>
        {
            if (!run.Start()) return null;
            foreach (var s in before) run.Play(s);
            return (run.BallPosition, run.Play(c.Shot, untilDecided: true));
        })).ToList());
        for (int i = 0; i < confirming.Count; i++)
        {
            var c = confirming[i];
            _tries++;
            if (plays[i] is not var (from, result)) break;
            float score = Score(map, from, result);
            if (best is null || score < best.Value.Score) best = (c.Shot, result, score);
            // kept: as good as the best promise (a near miss of the best may stand in for it)
            var promise = candidates[0];
            if (promise.Result.End == StrokeEnd.Holed ? result.End == StrokeEnd.Holed : score <= promise.Score + CONFIRM_SLACK) return (c.Shot, result, true);
            Progress?.Invoke(FormattableString.Invariant($"  {c.Shot} played after the strokes so far ended {result.End} at {score:0.0} instead of {c.Result.End} at {c.Score:0.0}"));
        }
        return best is { } b ? (b.Shot, b.Result, false) : (candidates[0].Shot, candidates[0].Result, false);
    }
}
