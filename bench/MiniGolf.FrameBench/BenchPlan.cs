namespace MiniGolf.FrameBench;

/// <summary>What the benchmark plays: which holes are measured, for how long each phase is held, and the stroke's power.</summary>
internal sealed class BenchPlan
{
    public required IReadOnlySet<int> Holes { get; init; }
    public int CourseHoles { get; init; } = 18;
    public int LastHole => Holes.Count == 0 ? 0 : Holes.Max();

    /// <summary>Real seconds (game seconds headless) on the menu, the start screen, aiming after the glide, and the score card; the longest stroke.</summary>
    public double MenuSeconds { get; init; } = 2;
    public double StartSeconds { get; init; } = 2;
    public double AimSeconds { get; init; } = 1.5;
    public double StrokeSeconds { get; init; } = 5;
    public double ScoreSeconds { get; init; } = 1.5;

    /// <summary>The first seconds of each phase and after each scene load are warm-up, not steady play.</summary>
    public double WarmupSeconds { get; init; } = 0.25;

    /// <summary>The stroke's power, 0 to 1, as the power sweep would leave it.</summary>
    public float Power { get; init; } = 0.5f;

    /// <summary>Whole rounds played one after another (each from the main menu); process memory is taken after each.</summary>
    public int Rounds { get; init; } = 1;

    public double Seconds(Phase phase) => phase switch
    {
        Phase.Menu => MenuSeconds,
        Phase.Start => StartSeconds,
        Phase.Aim => AimSeconds,
        Phase.Stroke => StrokeSeconds,
        Phase.Score => ScoreSeconds,
        _ => 0,
    };
}
