using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The course check for course authors: <c>MiniGolf check-course [SCENE...] [--screenshots DIR] [--verbose] [--content DIR]</c>.
/// Every hole scene of the scene list (or the scenes given by index) is played headless to the cup by
/// the <see cref="AutoPlayer"/> and played again by the <see cref="HumanPlayer"/>, through the game's own
/// hole controller, ball and triggers, and one line per hole gives the hole, its par, the human-limited
/// player's best and median strokes and rounds holed, the check player's strokes, and the result with the
/// tee shots that ended properly; the faults found are listed under the table.
/// Scenes without a hole controller (the main menu, the transition scene) are passed over. The exit code
/// is 0 only when every hole was holed within the limit without a fault; a hole that cannot be, that
/// fails to load or that has a fault, makes it 1. With <c>--screenshots DIR</c> a window shows every hole once more and a picture of it at
/// the start screen and while aiming is written to DIR; without a display that is skipped with a message.
/// <c>--verbose</c> adds each hole's surveyed map and a line per stroke; <c>--content DIR</c> checks the
/// scenes, templates and layouts of another content folder (Scenes/, Templates/, Holes/). The holes are
/// played side by side, each in worlds of its own; the strokes they try are run on every core, at most one copy
/// of a hole per core at once (<see cref="CheckWorlds"/>), so the check's memory does not grow with the holes.
/// </summary>
public static class CourseCheck
{
    public const string COMMAND = "check-course";

    /// <summary>Runs the check as the command line asks; the process's exit code.</summary>
    public static int run(CommandLine options, TextWriter output)
    {
        var indices = new List<int>();
        bool verbose = false;
        string? contentFolder = null;
        var rest = options.Rest;
        for (int i = 0; i < rest.Count; i++)
        {
            var arg = rest[i];
            if (arg == "--verbose") verbose = true;
            else if (arg == "--content" && i + 1 < rest.Count) contentFolder = rest[++i];
            else if (int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) indices.Add(n);
            else
            {
                output.WriteLine($"{COMMAND}: '{arg}' is not a scene index, --verbose or --content DIR.");
                return 2;
            }
        }

        // a content folder of its own brings its own layouts; every hole's world is given them, and its
        // course length is the checked list's
        string? layouts = contentFolder is null ? null : Path.Combine(Path.GetFullPath(contentFolder), "Holes");
        SceneList scenes;
        try
        {
            scenes = GameContent.loadSceneList(contentFolder);
        }
        catch (SceneFileException e)
        {
            output.WriteLine("The scene list cannot be read: " + e.Message);
            return 1;
        }
        var results = check(scenes, output, indices.Count > 0 ? indices : null, verbose ? output : null, layouts);
        if (options.ScreenshotDir is { } dir) takePictures(scenes, results, dir, options, output, layouts);
        return results.All(r => r.Passed) && results.Count > 0 ? 0 : 1;
    }

    /// <summary>
    /// Checks the scenes at <paramref name="indices"/> (every scene when null), writing the table and the
    /// summary to <paramref name="output"/> as it goes; the holes' results (scenes that are not holes left out).
    /// The layouts are read from <paramref name="layoutFolder"/>, the game's own by default. Every hole is
    /// played in worlds of its own, so up to <paramref name="parallel"/> holes are played side by side (all of
    /// them by default), their tries sharing the cores; the table keeps the order asked for, each row written
    /// as soon as the rows before it are, and the results are those of playing the holes one by one.
    /// </summary>
    public static List<HoleCheck> check(SceneList scenes, TextWriter output, IReadOnlyList<int>? indices = null, TextWriter? progress = null,
        string? layoutFolder = null, int? parallel = null)
    {
        var order = (indices ?? Enumerable.Range(0, scenes.Count)).ToList();
        var found = new HoleCheck?[order.Count];
        var played = new bool[order.Count];
        int written = 0;
        var gate = new Lock();
        output.WriteLine($"{"Hole",4}  {"Scene",-14} {"Par",3}  {"Best",4} {"Median",6} {"Holed",5}  {"Check",5}  Result");
        output.Flush();
        void Note(string line)
        {
            lock (gate) progress!.WriteLine("    " + line);
        }
        // the later holes of a course are the longer ones: their tries are served first
        int Rank(int i) => -order[i];
        void PlayHole(int i)
        {
            var player = new AutoPlayer(scenes, order[i]) { LayoutFolder = layoutFolder, Progress = progress is null ? null : Note, Rank = Rank(i) };
            var person = new HumanPlayer(scenes, order[i]) { LayoutFolder = layoutFolder, Progress = progress is null ? null : Note, Rank = Rank(i) };
            HoleCheck? result = null;
            // the two players use worlds of their own, so they play side by side too
            var human = Task.Factory.StartNew(person.Play, TaskCreationOptions.LongRunning);
            result = player.Play();
            if (result is { Problem: null }) result = result with { Human = human.Result };
            else human.Wait();
            lock (gate)
            {
                found[i] = result;
                played[i] = true;
                for (; written < order.Count && played[written]; written++)
                {
                    if (found[written] is not { } r) continue;
                    output.WriteLine(row(r));
                    output.Flush();
                }
            }
        }
        // the players spend their time waiting on the tries they hand to the cores (CheckWorlds), so every
        // hole is in play at once unless asked otherwise, each on threads of its own
        int next = -1;
        var failures = new Exception?[order.Count];
        var holes = Enumerable.Range(0, Math.Clamp(parallel ?? order.Count, 1, Math.Max(1, order.Count))).Select(_ => new Thread(() =>
        {
            for (int i; (i = Interlocked.Increment(ref next)) < order.Count;)
            {
                try
                {
                    PlayHole(i);
                }
                catch (Exception e)
                {
                    failures[i] = e;
                    lock (gate) played[i] = true;
                }
            }
        })).ToList();
        foreach (var t in holes) t.Start();
        foreach (var t in holes) t.Join();
        // the first hole's failure, as a check one hole at a time would have thrown it
        if (failures.FirstOrDefault(e => e is not null) is { } failure)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        var results = found.OfType<HoleCheck>().ToList();
        int skipped = found.Count(r => r is null);

        int passed = results.Count(r => r.Passed);
        int strokes = results.Where(r => r.Problem is null).Sum(r => r.Strokes);
        int par = results.Where(r => r.Problem is null).Sum(r => r.Par);
        int tries = results.Sum(r => r.Tries + (r.Human?.Tries ?? 0));
        int medians = results.Where(r => r.Human is not null).Sum(r => r.Human!.Median);
        var summary = $"{passed} of {results.Count} holes passed; par {par}; the human-limited player's medians {medians}; the check player's {strokes} strokes";
        if (skipped > 0) summary += $"; {skipped} scene{(skipped == 1 ? "" : "s")} without a hole passed over";
        output.WriteLine(summary + $"; {tries} strokes tried.");
        foreach (var r in results.Where(r => !r.Passed))
        {
            if (r.Problem is not null || !r.Holed)
                output.WriteLine($"  hole {r.Index} ({r.Name}): " + (r.Problem ?? $"not holed within the limit of {r.Limit} strokes"));
            foreach (var fault in r.HumanFaults)
                output.WriteLine($"  hole {r.Index} ({r.Name}): " + fault);
        }
        output.WriteLine(results.Count > 0 && passed == results.Count ? "Course check passed." : "Course check FAILED.");
        return results;
    }

    /// <summary>One line of the table.</summary>
    public static string row(HoleCheck r)
    {
        int faults = r.HumanFaults.Count();
        string result = r.Problem is not null ? "FAILED: " + r.Problem
            : !r.Holed ? $"NOT HOLED within the limit of {r.Limit}"
            : faults > 0 ? $"FAULTS: {faults} (listed below)"
            : $"holed (limit {r.Limit})";
        if (r.Human is { } h && r.Problem is null)
        {
            result += FormattableString.Invariant($"; tee shots {h.TeeShots - h.BadEndings.Count}/{h.TeeShots} end properly");
            if (r.Par != h.Median && r.Par != h.Median + 1) result += FormattableString.Invariant($"; par is not the median or one over");
        }
        string par = r.Problem is null || r.Par > 0 ? r.Par.ToString(CultureInfo.InvariantCulture) : "-";
        string strokes = r.Problem is null ? r.Strokes.ToString(CultureInfo.InvariantCulture) : "-";
        string best = r.Human is { } p ? p.Best.ToString(CultureInfo.InvariantCulture) : "-";
        string median = r.Human is { } q ? q.Median.ToString(CultureInfo.InvariantCulture) : "-";
        string holed = r.Human is { } k ? $"{k.Holed}/{k.Rounds.Count}" : "-";
        return $"{r.Index,4}  {Trim(r.Name, 14),-14} {par,3}  {best,4} {median,6} {holed,5}  {strokes,5}  {result}";
    }

    private static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";

    /// <summary>Pictures of every hole that was played, at its start screen and while aiming, from a window run.</summary>
    private static void takePictures(SceneList scenes, List<HoleCheck> results, string dir, CommandLine options, TextWriter output, string? layoutFolder)
    {
        var playable = results.Where(r => r.Problem is null).ToList();
        if (playable.Count == 0) return;
        int written;
        try
        {
            written = CoursePictures.take(scenes, playable, dir, options, output, layoutFolder);
        }
        catch (WindowUnavailableException e)
        {
            output.WriteLine($"No pictures: there is no display for a window ({e.Message}); run with a display to write them.");
            return;
        }
        output.WriteLine($"{written} pictures written to {Path.GetFullPath(dir)}.");
    }
}
