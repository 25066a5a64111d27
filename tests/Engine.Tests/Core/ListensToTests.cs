/*
 * Checks that methods marked with ListensTo are subscribed to a static event while their component
 * is enabled, and dropped when it is disabled or destroyed. Raising an event on TestHub looks up
 * the delegates of the current world, so the call reaches that world's listeners alone. Handlers
 * write to Heard, which the tests compare as the record of who heard what. A marked method that
 * cannot be bound is refused as its component is added.
 */
namespace MiniGolf.Engine.Tests.Core;

/// <summary>A hub as a game writes one: static events over lists kept per world.</summary>
public static class TestHub
{
    private sealed class Lists
    {
        public Action<string>? onCall;
        public Action? onTick;
    }

    /// <summary>
    /// Looked up on each use rather than stored, so subscribing and raising act on whichever world
    /// is current at that moment.
    /// </summary>
    private static Lists L => World.Current.Local<Lists>();

    public static event Action<string>? onCall { add => L.onCall += value; remove => L.onCall -= value; }

    public static event Action? onTick { add => L.onTick += value; remove => L.onTick -= value; }

    public static void call(string what) => L.onCall?.Invoke(what);

    public static void tick() => L.onTick?.Invoke();

    /// <summary>
    /// A delegate field goes back to null when its last handler is removed, so this shows whether a
    /// subscription was left behind.
    /// </summary>
    public static bool anyoneListening => L.onCall is not null || L.onTick is not null;
}

public class Listener : Component
{
    public List<string> Heard = [];

    /// <summary>
    /// A copy takes over field values, a list by reference, so without this it would write into the
    /// original's Heard.
    /// </summary>
    protected override void OnCloned() => Heard = [];

    [ListensTo(typeof(TestHub), nameof(TestHub.onCall))]
    public virtual void onCall(string what) => Heard.Add(what);
}

public sealed class LoudListener : Listener
{
    /// <summary>
    /// Carries no attribute of its own: the mark on the base method subscribes it, once, and the
    /// event then calls this override.
    /// </summary>
    public override void onCall(string what) => Heard.Add(what.ToUpperInvariant());

    [ListensTo(typeof(TestHub), nameof(TestHub.onTick))]
    private void onTick() => Heard.Add("tick");
}

public sealed class WrongListener : Component
{
    /// <summary>
    /// The parameter is an int where the event passes a string, so the handler cannot be bound.
    /// </summary>
    [ListensTo(typeof(TestHub), nameof(TestHub.onCall))]
    public void onCall(int what) { }
}

public sealed class LostListener : Component
{
    [ListensTo(typeof(TestHub), "onNothing")]
    public void onNothing() { }
}

public class ListensToTests
{
    [Fact]
    public void A_marked_handler_hears_the_hub_only_while_its_component_is_enabled_and_its_object_active()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("ear");
        var ear = obj.AddComponent<Listener>();

        TestHub.call("a");
        ear.Enabled = false;
        TestHub.call("b");
        ear.Enabled = true;
        TestHub.call("c");
        obj.SetActive(false);
        TestHub.call("d");
        obj.SetActive(true);
        TestHub.call("e");

        Assert.Equal(["a", "c", "e"], ear.Heard); // each enable subscribes once, never twice
    }

    [Fact]
    public void A_destroyed_component_leaves_the_hub_and_a_copy_listens_for_itself()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("ear");
        var ear = obj.AddComponent<Listener>();
        var copy = host.World.Instantiate(obj, default, System.Numerics.Quaternion.Identity).GetComponent<Listener>()!;

        host.World.Destroy(obj);
        // Destruction waits for the frame to run, so without this step the original could still
        // hear the call.
        host.Step();
        TestHub.call("after");

        Assert.Empty(ear.Heard);
        Assert.Equal(["after"], copy.Heard);
        host.World.Destroy(copy.SceneObject);
        host.Step();
        Assert.False(TestHub.anyoneListening);
    }

    [Fact]
    public void A_handler_marked_on_the_base_class_calls_the_override_and_a_derived_class_adds_its_own()
    {
        using var host = new HeadlessHost();
        var loud = host.World.CreateObject("loud").AddComponent<LoudListener>();

        TestHub.call("hi");
        TestHub.tick();

        Assert.Equal(["HI", "tick"], loud.Heard);
    }

    [Fact]
    public void Two_worlds_have_hubs_of_their_own()
    {
        using var first = new HeadlessHost();
        var a = first.World.CreateObject("a").AddComponent<Listener>();
        // Making the second host makes its world current, so the next call goes to b until
        // MakeCurrent switches back to the first world.
        using var second = new HeadlessHost();
        var b = second.World.CreateObject("b").AddComponent<Listener>();

        TestHub.call("second");
        first.World.MakeCurrent();
        TestHub.call("first");

        Assert.Equal(["first"], a.Heard);
        Assert.Equal(["second"], b.Heard);
    }

    [Theory]
    [InlineData(typeof(WrongListener), "WrongListener.onCall cannot handle TestHub.onCall", "(String)")]
    [InlineData(typeof(LostListener), "LostListener.onNothing listens to TestHub.onNothing", "not a static event")]
    public void A_handler_that_cannot_listen_is_refused_with_its_name(Type type, string names, string says)
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => host.World.CreateObject("x").AddComponent(type));
        Assert.Contains(names, e.Message);
        Assert.Contains(says, e.Message);
    }
}
