using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The player's personal records, per settings profile: the fewest strokes on each hole and the lowest
/// total of a whole course. They live in "records.json" beside the profile's settings, in a store of
/// their own (written at once, atomically: temporary file, flush, rename), so a damaged records file
/// costs the records alone: it is kept aside as "records.json.damaged-TIMESTAMP", the records start
/// again from nothing, and the log says so. A world without a profile on disk (the tests' worlds) keeps
/// its records in memory.
/// </summary>
/// <remarks>
/// A hole's record is kept by the hole's scene name, so a course whose order changes keeps each hole's
/// record with its hole. Only a holed ball sets a record (a hole given up or ended at the stroke limit
/// does not). The course record needs a whole round: every hole from the first to the last played in
/// one go (a game started in the middle of the course sets none).
/// </remarks>
public sealed class PersonalRecords : IDisposable
{
    public const string FILE_NAME = "records.json";

    private const string HOLE_PREFIX = "best_hole.";
    private const string COURSE_KEY = "best_course";

    private readonly ISettingsStore m_store;

    /// <summary>Holes finished in the round under way, by scene index; null when no round started at the first hole.</summary>
    private HashSet<int>? m_roundHoles;

    /// <summary>This world's records, opened the first time they are asked for.</summary>
    public static PersonalRecords Current => World.Current.Local(open);

    private PersonalRecords(ISettingsStore store) => m_store = store;

    /// <summary>What the last finished hole did to the records (for the score card).</summary>
    public HoleOutcome lastHole { get; private set; }

    /// <summary>The course record was beaten (or first set) by the round that just ended.</summary>
    public bool courseBeaten { get; private set; }

    private static PersonalRecords open(World world)
    {
        if (world.Settings is FileSettingsStore { Profile: { } profile })
        {
            var path = Path.Combine(profile.Folder, FILE_NAME);
            return new PersonalRecords(new FileSettingsStore(path, world.Log, TimeSpan.Zero, "records"));
        }
        return new PersonalRecords(new MemorySettingsStore());
    }

    /// <summary>The fewest strokes the ball was ever holed in on the scene <paramref name="hole"/>; null when never.</summary>
    public int? bestForHole(string hole) => positive(m_store.GetInt(HOLE_PREFIX + hole, 0));

    /// <summary>The lowest total of a whole course; null when no course was ever finished.</summary>
    public int? bestCourse() => positive(m_store.GetInt(COURSE_KEY, 0));

    /// <summary>A round begins at the course's first hole.</summary>
    public void startRound()
    {
        m_roundHoles = [];
        courseBeaten = false;
    }

    /// <summary>
    /// A hole is over: a holed ball in fewer strokes than the record (or on a hole without one) becomes
    /// the record. Returns what happened; <see cref="HoleOutcome.beaten"/> is true only when an earlier
    /// record was bettered.
    /// </summary>
    public HoleOutcome holeFinished(int sceneIndex, string hole, int strokes, bool holed)
    {
        m_roundHoles?.Add(sceneIndex);
        int? before = bestForHole(hole);
        bool better = holed && strokes > 0 && (before is null || strokes < before);
        if (better)
        {
            m_store.SetInt(HOLE_PREFIX + hole, strokes);
            m_store.Save();
        }
        lastHole = new HoleOutcome(hole, strokes, before, better && before is not null);
        return lastHole;
    }

    /// <summary>
    /// The course's last hole is over with <paramref name="total"/> strokes: when every hole of the course
    /// was played in this round and the total is below the record, it becomes the record. True when an
    /// earlier record was bettered.
    /// </summary>
    public bool courseFinished(int holesInCourse, int total)
    {
        courseBeaten = false;
        if (m_roundHoles is null) return false;
        for (int h = 1; h <= holesInCourse; h++)
            if (!m_roundHoles.Contains(h)) return false;
        m_roundHoles = null;
        int? before = bestCourse();
        if (total <= 0 || (before is not null && total >= before)) return false;
        m_store.SetInt(COURSE_KEY, total);
        m_store.Save();
        courseBeaten = before is not null;
        return courseBeaten;
    }

    /// <summary>"Best: 2", or the empty text for a hole never holed.</summary>
    public static string bestText(int? best) => best is { } b ? "Best: " + b.ToString(CultureInfo.InvariantCulture) : "";

    private static int? positive(int value) => value > 0 ? value : null;

    public void Dispose() => (m_store as IDisposable)?.Dispose();
}

/// <summary>One finished hole against its record: the strokes, the record before it, and whether it was bettered.</summary>
public readonly record struct HoleOutcome(string hole, int strokes, int? before, bool beaten);
