namespace MiniGolf.Tests.tools;

/// <summary>The course check's pool of tries: every try in a fresh copy of the hole, the results in the order given.</summary>
public class CheckWorldsTests
{
    [Fact]
    public void A_batch_of_tries_gives_its_results_in_order_each_from_a_fresh_copy_and_a_failing_try_fails_the_batch()
    {
        var scenes = GameContent.loadSceneList();
        var worlds = new System.Collections.Concurrent.ConcurrentBag<MiniGolf.Engine.World>();

        var results = CheckWorlds.TryAll(scenes, 2, null, 0, Enumerable.Range(0, 12).Select(i => (Func<HoleRun, (int, string?)>)(run =>
        {
            worlds.Add(run.World);
            return (i, run.Game is null ? null : scenes[2].Name);
        })).ToList());

        Assert.Equal(Enumerable.Range(0, 12).Select(i => (i, (string?)scenes[2].Name)), results);
        Assert.Equal(12, worlds.Distinct().Count());

        var e = Assert.Throws<InvalidOperationException>(() => CheckWorlds.TryAll(scenes, 2, null, 0, Enumerable.Range(0, 6).Select(i => (Func<HoleRun, int>)(_ =>
            i == 3 ? throw new InvalidOperationException("try 3 went wrong") : i)).ToList()));
        Assert.Equal("try 3 went wrong", e.Message);

        // a scene that cannot be opened fails its tries the same way
        Assert.ThrowsAny<Exception>(() => CheckWorlds.TryAll(scenes, scenes.Count + 5, null, 0, [_ => 0]));
    }
}
