using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>What the human-limited player made of a hole over its rounds, and what shots all round the tee showed.</summary>
public sealed record HumanPlay
{
    /// <summary>Strokes of each round from the tee; a round not holed within the limit counts the limit.</summary>
    public IReadOnlyList<int> Rounds { get; init; } = [];

    /// <summary>Rounds that ended in the cup.</summary>
    public int Holed { get; init; }

    public int Best => Rounds.Count == 0 ? 0 : Rounds.Min();

    /// <summary>The middle round's strokes (the lower middle of an even count).</summary>
    public int Median => Rounds.Count == 0 ? 0 : Rounds.Order().ElementAt((Rounds.Count - 1) / 2);

    /// <summary>Powers (frames held at 60 fps) that drop the ball from the tee along the hole's first aim; empty when none does.</summary>
    public IReadOnlyList<int> AcesFromTheAim { get; init; } = [];

    /// <summary>How far the hole's first aim runs over open fairway from the tee before a wall or block, units (at most the way to the cup).</summary>
    public float AimRoom { get; init; } = float.PositiveInfinity;

    /// <summary>Tee shots all round the ball that ended stuck (still moving at the end of a roll's time) or off the course.</summary>
    public IReadOnlyList<string> BadEndings { get; init; } = [];

    /// <summary>Tee shots tried for <see cref="BadEndings"/>.</summary>
    public int TeeShots { get; init; }

    /// <summary>Strokes tried on the way (each in a world of its own).</summary>
    public int Tries { get; init; }
}

/// <summary>
/// Plays a hole as a person could: only the powers the real fire control reaches at 60 frames a second
/// (a whole number of frames held from rest, 0.8 power a second) and whole-degree turns, starting from
/// the hole's own first aim. Each stroke is searched as the <see cref="AutoPlayer"/> does, along the
/// course's route, but on that grid of inputs; the chosen stroke is then struck with a person's slip
/// (a degree and a frame either way, from a seeded random order so a check always comes out the same),
/// except in the first round, which is struck as chosen. The rounds give the best and the median strokes
/// a par can be set from.
/// </summary>
/// <remarks>
/// It also strikes a ring of tee shots all round the ball at a few powers and notes every one that does
/// not end properly: still moving when a roll's time is up, at rest where no way leads to the cup (out
/// over the walls, on a block's top, trapped), or fallen out anywhere but over water or out-of-bounds
/// ground (through a wall and off the course).
/// </remarks>
public sealed class HumanPlayer
{
    /// <summary>The frame rate whose frames the powers are counted in.</summary>
    public const int FPS = 60;

    /// <summary>The open fairway the first aim must show ahead of the ball, units: less, and the player starts facing a wall.</summary>
    public const float MIN_AIM_ROOM = 2.5f;

    private const float WATER_COST = 3f;
    private const float NEAR_ENOUGH = 1.2f;
    private static readonly int[] LineFrames = [4, 7, 10, 14, 19, 25, 32, 41, 52, 63, 75];
    private static readonly int[] RingFrames = [20, 40, 75];
    private const int RING_STEP = 20;
    /// <summary>Round each of the best strokes so far: a turn of a degree or two, or a couple of frames more or less held.</summary>
    private static readonly (int Turn, int Frames)[] Refinements = [(-2, 0), (-1, 0), (1, 0), (2, 0), (0, -2), (0, 2)];
    private const int REFINE_BEST = 3;

    /// <summary>Tee shots for the endings: every <see cref="TEE_RING_STEP"/> degrees at these powers.</summary>
    private const int TEE_RING_STEP = 15;
    private static readonly float[] TeePowers = [0.35f, 0.7f, 1f];

    private readonly SceneList _scenes;
    private readonly int _index;
    private int _tries;
    private float _sweep = 0.8f;
    private readonly Dictionary<(int, int, int, bool), (int Heading, int Frames)> _chosen = new();

    public HumanPlayer(SceneList scenes, int index)
    {
        _scenes = scenes;
        _index = index;
    }

    /// <summary>Rounds played from the tee.</summary>
    public int Rounds { get; init; } = 4;

    public string? LayoutFolder { get; init; }

    public Action<string>? Progress { get; init; }

    /// <summary>Where this hole's tries queue for the cores (lower first; see <see cref="CheckWorlds"/>).</summary>
    public int Rank { get; init; }

    /// <summary>The power held for <paramref name="frames"/> frames from rest.</summary>
    public float PowerOf(int frames) => Math.Clamp(frames * _sweep / FPS, 0.001f, 1f);

    private int MaxFrames => (int)MathF.Ceiling(FPS / _sweep);

    /// <summary>Plays the hole's rounds and the tee ring; null when the scene is not a playable hole.</summary>
    public HumanPlay? Play()
    {
        if (_index < 0 || _index >= _scenes.Count) return null;
        try
        {
            return PlayRounds();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a hole that fails to load is the check player's to report
            return null;
        }
    }

    private HumanPlay? PlayRounds()
    {
        CourseMap map;
        int limit;
        float aim;
        Vector3 tee;
        using (var first = HoleRun.Open(_scenes, _index, LayoutFolder))
        {
            if (first.Game is not { } game || first.Ball is not { } ball || first.Cup is not { } cup || !first.Start()) return null;
            limit = game.maxNomStrokes;
            _sweep = ball.powerSpeedChange > 0 ? ball.powerSpeedChange : 0.8f;
            aim = MathF.Round(first.AimHeading);
            tee = first.BallPosition;
            map = HoleSurveys.of(_scenes, _index, HoleLayout.LayoutFolder, CourseAssets.BALL_RADIUS).Result
                ?? CourseMap.Survey(first.World, ball.SceneObject, cup.Transform.Position, CourseAssets.BALL_RADIUS);
        }

        // the tee's shots along the first aim and all round the ball wait on nothing, and nothing waits on
        // them until the end: they are queued behind the rounds' strokes and fill the cores as those thin out
        var ring = (from heading in Enumerable.Range(0, 360 / TEE_RING_STEP) from power in TeePowers select new Shot(heading * TEE_RING_STEP, power)).ToList();
        var fromTheTee = Enumerable.Range(1, MaxFrames).Select(frames => new Shot(aim, PowerOf(frames))).Concat(ring).ToList();
        var teeShots = Task.Factory.StartNew(() => TryFromTee(fromTheTee), TaskCreationOptions.LongRunning);

        // the rounds are played one after another (each stroke's candidates side by side), so a later round
        // meets the spots an earlier one searched the same way, and the strokes tried are the same on every run
        var rounds = new int[Rounds];
        var inCups = new bool[Rounds];
        var lines = new string[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            var random = new GameRandom(_index * 7919 + r);
            using var real = HoleRun.Open(_scenes, _index, LayoutFolder);
            if (!real.Start()) { rounds[r] = limit; continue; }
            var strokes = new List<Shot>();
            while (!real.Over && real.Strokes < limit)
            {
                var (heading, frames) = Choose(map, real.BallPosition, strokes.Count == 0, aim);
                if (r > 0)
                {
                    heading += random.Range(-1, 2);
                    frames = Math.Clamp(frames + random.Range(-1, 2), 1, MaxFrames);
                }
                var shot = new Shot(EulerMath.Wrap(heading), PowerOf(frames));
                strokes.Add(shot);
                var from = real.BallPosition;
                var result = real.Play(shot);
                if (result.End is StrokeEnd.Stuck or StrokeEnd.LimitReached) break;
                // a stroke that came back to its spot (the water, a slider's push) is not what the search
                // promised from there: a person tries something else next time
                if (result.End == StrokeEnd.Water || Vector3.Distance(result.Position, from) < 0.3f) Failed(from, strokes.Count == 1, heading, frames);
            }
            inCups[r] = real.Holed;
            rounds[r] = real.Holed ? real.Strokes : limit;
            lines[r] = $"{_scenes[_index].Name} round {r + 1}: {(real.Holed ? real.Strokes + " strokes" : "not holed")} ({string.Join(", ", strokes)})";
        }
        int holed = inCups.Count(x => x);
        foreach (var line in lines) if (line is not null) Progress?.Invoke(line);

        var ends = teeShots.Result;
        var aces = Enumerable.Range(1, MaxFrames).Where(f => ends[f - 1].End == StrokeEnd.Holed).ToList();
        var bad = ring.Select((shot, i) => Ending(map, ends[MaxFrames + i]) is { } what ? $"{shot} {what}" : null).OfType<string>().ToList();

        return new HumanPlay
        {
            Rounds = rounds.ToList(), Holed = holed, AcesFromTheAim = aces, AimRoom = RoomAlong(map, tee, aim), BadEndings = bad, TeeShots = ring.Count, Tries = _tries,
        };
    }

    /// <summary>How far a line from <paramref name="from"/> along <paramref name="heading"/> stays open, in steps of a quarter unit, up to the cup.</summary>
    public static float RoomAlong(CourseMap map, Vector3 from, float heading)
    {
        const float STEP = 0.25f;
        var along = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * EulerMath.DegToRad));
        float toCup = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(map.Cup.X, map.Cup.Z));
        float room = 0f;
        while (room + STEP <= toCup && map.Clear(from, from + along * (room + STEP))) room += STEP;
        return room + STEP > toCup ? toCup : room;
    }

    /// <summary>Why a stroke's ending is not a proper one, or null: stuck, or off the course.</summary>
    public static string? Ending(CourseMap map, StrokeResult result) => result.End switch
    {
        StrokeEnd.Stuck => FormattableString.Invariant($"still moving at {Where(result.Position)}"),
        StrokeEnd.Rest when map.DistanceToCup(result.Position) >= CourseMap.FAR => FormattableString.Invariant($"came to rest at {Where(result.Position)}, with no way to the cup"),
        StrokeEnd.Water when result.FellAt is { } p && !NearWater(map, p) => FormattableString.Invariant($"left the course at {Where(p)}"),
        _ => null,
    };

    /// <summary>Over water or out-of-bounds ground, or at its edge (a ball falls in as its side meets the volume).</summary>
    private static bool NearWater(CourseMap map, Vector3 p)
    {
        const float EDGE = 0.6f;
        for (float dx = -EDGE; dx <= EDGE; dx += EDGE / 2)
        for (float dz = -EDGE; dz <= EDGE; dz += EDGE / 2)
            if (map.IsWater(p + new Vector3(dx, 0, dz))) return true;
        return false;
    }

    private static string Where(Vector3 p) => FormattableString.Invariant($"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");

    private StrokeResult[] TryFromTee(List<Shot> shots)
    {
        Interlocked.Add(ref _tries, shots.Count);
        return CheckWorlds.TryAll(_scenes, _index, LayoutFolder, CheckWorlds.LATER + Rank,
            shots.Select(shot => (Func<HoleRun, StrokeResult>)(run => run.Start() ? run.Play(shot, untilDecided: true) : new(StrokeEnd.Stuck, Vector3.Zero))).ToList());
    }

    private static float Score(CourseMap map, Vector3 from, StrokeResult r) => r.End switch
    {
        StrokeEnd.Holed => -1f,
        StrokeEnd.Rest => map.DistanceToCup(r.Position),
        StrokeEnd.Water => map.DistanceToCup(from) + WATER_COST,
        _ => CourseMap.FAR * 10,
    };

    /// <summary>
    /// The stroke to play from <paramref name="from"/>: the tee's in a fresh copy of the hole, a later
    /// stroke's with the ball put on its spot. The same spot always gets the same choice.
    /// </summary>
    private (int Heading, int Frames) Choose(CourseMap map, Vector3 from, bool tee, float aim)
    {
        var key = Spot(from, tee);
        if (_chosen.TryGetValue(key, out var known)) return known;

        var tried = new Dictionary<(int, int), float>();
        bool holed = false;
        // candidates are gathered a batch at a time and struck side by side, each in a world of its own
        var pending = new List<(int Heading, int Frames)>();
        void Try(int heading, int frames)
        {
            heading = ((heading % 360) + 360) % 360;
            frames = Math.Clamp(frames, 1, MaxFrames);
            if (holed || tried.ContainsKey((heading, frames)) || pending.Contains((heading, frames)) || _failed.ContainsKey((key, heading, frames))) return;
            pending.Add((heading, frames));
        }
        void Strike()
        {
            Interlocked.Add(ref _tries, pending.Count);
            var results = CheckWorlds.TryAll(_scenes, _index, LayoutFolder, Rank, pending.Select(p =>
            {
                var shot = new Shot(p.Heading, PowerOf(p.Frames));
                return (Func<HoleRun, StrokeResult>)(run =>
                {
                    if (!run.Start()) return new StrokeResult(StrokeEnd.Stuck, from);
                    if (!tee) run.PutBall(from);
                    return run.Play(shot, untilDecided: true);
                });
            }).ToList());
            for (int i = 0; i < pending.Count; i++)
            {
                tried[pending[i]] = Score(map, from, results[i]);
                if (results[i].End == StrokeEnd.Holed) holed = true;
            }
            pending.Clear();
        }

        var lines = new List<int>();
        if (map.Clear(from, map.Cup)) lines.Add(Whole(Shot.HeadingOf(map.Cup - from)));
        var route = map.RouteFrom(from);
        for (int i = route.Count - 1; i > 0; i--)
        {
            if (!map.Clear(from, route[i])) continue;
            lines.Add(Whole(Shot.HeadingOf(route[i] - from)));
            break;
        }
        if (lines.Count == 0) lines.Add(tee ? (int)aim : Whole(Shot.HeadingOf(map.Cup - from)));
        foreach (var h in lines)
        foreach (var f in LineFrames)
            Try(h, f);
        Strike();

        if (!holed && tried.Values.Min() > NEAR_ENOUGH)
        {
            for (int turn = 0; turn < 360; turn += RING_STEP)
            foreach (var f in RingFrames)
                Try(lines[0] + turn, f);
            Strike();
        }
        if (!holed)
        {
            foreach (var ((h, f), _) in tried.OrderBy(t => t.Value).Take(REFINE_BEST).ToList())
            foreach (var (turn, df) in Refinements)
                Try(h + turn, f + df * Math.Max(1, f / 12));
            Strike();
        }
        if (tried.Count == 0) return (lines[0], LineFrames[^1]);
        var best = tried.OrderBy(t => t.Value).ThenBy(t => t.Key.Item2).ThenBy(t => t.Key.Item1).First().Key;
        _chosen[key] = best;
        return best;
    }

    private readonly Dictionary<((int, int, int, bool), int, int), bool> _failed = new();

    private static (int, int, int, bool) Spot(Vector3 from, bool tee) => ((int)MathF.Round(from.X * 50), (int)MathF.Round(from.Y * 50), (int)MathF.Round(from.Z * 50), tee);

    private void Failed(Vector3 from, bool tee, int heading, int frames)
    {
        var key = Spot(from, tee);
        _failed[(key, ((heading % 360) + 360) % 360, frames)] = true;
        _chosen.Remove(key);
    }

    private static int Whole(float heading) => (int)MathF.Round(heading);
}
