using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The course survey of every hole, made once per process on another thread, in a world of its own that
/// holds the same hole, started, with the ball on its tee, and shared by everyone who asks for it after that: the
/// hole's relief in every copy of the hole the course check opens, and the check's players. A hole's
/// course does not change while the game runs, so one survey serves every play of it.
/// </summary>
public static class HoleSurveys
{
    private static readonly ConditionalWeakTable<SceneList, ConcurrentDictionary<(int Index, string Layouts, float Radius), Lazy<Task<CourseMap?>>>> s_made = new();

    /// <summary>
    /// The survey of scene <paramref name="index"/> of <paramref name="scenes"/>, its layouts read from
    /// <paramref name="layoutFolder"/>, for a ball of <paramref name="radius"/>: started on first asking;
    /// its result is null when the scene has no ball or cup, and it fails as the scene's loading fails.
    /// </summary>
    public static Task<CourseMap?> of(SceneList scenes, int index, string layoutFolder, float radius)
    {
        var holes = s_made.GetValue(scenes, _ => new());
        return holes.GetOrAdd((index, layoutFolder, radius),
            _ => new Lazy<Task<CourseMap?>>(() => Task.Run(() => survey(scenes, index, layoutFolder, radius)))).Value;
    }

    private static CourseMap? survey(SceneList scenes, int index, string layoutFolder, float radius)
    {
        using var run = HoleRun.Open(scenes, index, layoutFolder);
        // surveyed as a player first sees it: the hole started, its moving pieces under way
        if (!run.Start() || run.Ball is not { } ball || run.Cup is not { } cup) return null;
        return CourseMap.Survey(run.World, ball.SceneObject, cup.Transform.Position, radius);
    }
}
