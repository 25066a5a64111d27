using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Core;

/// <summary>The world's own instances of the state that the layers above the engine keep.</summary>
public class WorldLocalTests
{
    private sealed class Counter
    {
        public int Value;
    }

    /// <summary>Writes down its name, and the log type of the world current then, when it is disposed.</summary>
    private abstract class Ending(string name, List<string> journal) : IDisposable
    {
        public void Dispose() => journal.Add($"{name} ended with {(World.HasCurrent ? World.Current.Log.GetType().Name : "none")}");
    }

    private sealed class FirstEnding(List<string> journal) : Ending("first", journal);

    private sealed class SecondEnding(List<string> journal) : Ending("second", journal);

    /// <summary>Writes down which world is current when it is disabled.</summary>
    private sealed class CurrentAtDisable : Component
    {
        public List<World?> Seen = [];
        protected override void OnDisable() => Seen.Add(World.HasCurrent ? World.Current : null);
    }

    [Fact]
    public void Each_world_makes_its_own_instance_once_and_keeps_it()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();

        Assert.False(a.World.TryGetLocal<Counter>(out _));
        a.World.Local<Counter>().Value = 3;
        Assert.Same(a.World.Local<Counter>(), a.World.Local<Counter>());
        Assert.True(a.World.TryGetLocal<Counter>(out var found));
        Assert.Equal(3, found.Value);

        Assert.Equal(0, b.World.Local<Counter>().Value);
        Assert.NotSame(a.World.Local<Counter>(), b.World.Local<Counter>());

        // the maker runs only the first time, and is given the world it makes for
        World? madeFor = null;
        var made = b.World.Local(w => { madeFor = w; return new List<int>(); });
        Assert.Same(b.World, madeFor);
        Assert.Same(made, b.World.Local<List<int>>(_ => throw new InvalidOperationException("made twice")));
    }

    [Fact]
    public void Disposable_locals_end_with_their_world_newest_first_after_its_objects_and_the_running_world_stays_current()
    {
        var journal = new List<string>();
        var a = new HeadlessHost(new WorldOptions { Log = new MemoryLog() });
        var listener = a.World.CreateObject("listener").AddComponent<CurrentAtDisable>();
        a.World.Local(_ => new FirstEnding(journal));
        a.World.Local<Counter>();
        a.World.Local(_ => new SecondEnding(journal));
        using var b = new HeadlessHost();
        Assert.Same(b.World, World.Current);

        a.Dispose();

        // the components saw their own world while it ended; its disposable locals went newest first, the world still current
        Assert.Equal([a.World], listener.Seen);
        Assert.Equal(["second ended with MemoryLog", "first ended with MemoryLog"], journal);
        Assert.Same(b.World, World.Current);
    }
}
