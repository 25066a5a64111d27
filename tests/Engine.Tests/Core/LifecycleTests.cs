/*
 * Checks the order and timing of component callbacks, sequences, destruction, lookup and copying
 * in a world that moves on when a test calls Step. Callback tests have RecordingComponent append
 * to one shared list and compare the lists of entries, so a missing, extra or misplaced call
 * fails. Sequence tests use small components whose enumerators count their steps or note the frame
 * number; yield return null hands control back until the next frame. Several nested components
 * create, destroy, start or stop things from inside a callback or sequence, while the engine is
 * walking its running work.
 */
using System.Collections;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Core;

public class LifecycleTests
{
    private static (HeadlessHost host, List<string> journal) NewHost()
    {
        var host = new HeadlessHost();
        return (host, []);
    }

    /// <summary>
    /// Journal and label are set before AddComponent because create and enable are written while
    /// the component is being attached to an active object.
    /// </summary>
    private static RecordingComponent Add(SceneObject obj, List<string> journal, string label)
    {
        var c = new RecordingComponent { Journal = journal, Label = label };
        obj.AddComponent(c);
        return c;
    }

    /// <summary>
    /// Each key must match a case label in the test's switch; a renamed key would run no case and
    /// fail on an empty journal. Layout and Repaint both come in a frame, so one frame gives two
    /// gui entries per component.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // what happens, the journal it must leave ("|" ends a frame)
        { "added then two frames", ["a.create", "a.enable", "a.first", "a.frame", "a.after", "a.gui:Layout", "a.gui:Repaint", "|", "a.frame", "a.after", "a.gui:Layout", "a.gui:Repaint", "|"] },
        { "added inactive, activated after a frame", ["|", "a.create", "a.enable", "a.first", "a.frame", "a.after", "a.gui:Layout", "a.gui:Repaint", "|"] },
        { "disabled before its first frame", ["a.create", "a.enable", "a.disable", "|", "|"] },
        { "destroyed during a frame", ["a.create", "a.enable", "a.first", "a.frame", "a.after", "a.gui:Layout", "a.gui:Repaint", "|", "a.frame", "a.after", "a.gui:Layout", "a.gui:Repaint", "a.disable", "a.destroy", "|"] },
        { "parent deactivated", ["a.create", "a.enable", "b.create", "b.enable", "a.first", "b.first", "a.frame", "b.frame", "a.after", "b.after", "a.gui:Layout", "b.gui:Layout", "a.gui:Repaint", "b.gui:Repaint", "|", "a.disable", "b.disable", "|"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_run_in_the_documented_order(string scenario, string[] expected)
    {
        var (host, journal) = NewHost();
        using var _ = host;
        // The bar goes in after Step returns, so entries between two bars come from that frame or
        // from changes made just before it.
        void Frame() { host.Step(); journal.Add("|"); }
        var obj = host.World.CreateObject("o");
        switch (scenario)
        {
            case "added then two frames":
                Add(obj, journal, "a");
                Frame(); Frame();
                break;
            case "added inactive, activated after a frame":
                // Attaching to an inactive object holds back even create: the journal starts with
                // a bare bar, and create and enable follow at activation.
                obj.SetActive(false);
                Add(obj, journal, "a");
                Frame();
                obj.SetActive(true);
                Frame();
                break;
            case "disabled before its first frame":
                // Create and enable have run by the time Enabled is cleared, so disable is
                // written, but first is not, in either frame.
                Add(obj, journal, "a").Enabled = false;
                Frame(); Frame();
                break;
            case "destroyed during a frame":
                Add(obj, journal, "a");
                Frame();
                // Asks for the destruction in the middle of frame two, yet after and gui of "a"
                // still run and disable and destroy come last: the object lives until the frame's
                // callbacks are done.
                obj.AddComponent(new DestroyOwnObjectOnFrame());
                Frame();
                break;
            case "parent deactivated":
                Add(obj, journal, "a");
                var child = host.World.CreateObject("child");
                child.Transform.SetParent(obj.Transform);
                Add(child, journal, "b");
                Frame();
                // Switching off the parent alone disables b through the hierarchy, after a.
                obj.SetActive(false);
                Assert.False(child.ActiveInHierarchy);
                Frame();
                break;
        }
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_on_the_next_phase_not_in_the_walk_that_added_it()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.World.CreateObject("spawner");
        obj.AddComponent(new SpawnOnFrame { Journal = journal });
        host.Step();
        host.Step();
        // made during frame 1's walk: no frame or after-frame callback before its first frame in frame 2
        Assert.Equal(["spawned.create", "spawned.enable", "spawned.first", "spawned.frame", "spawned.after"],
            journal.Where(j => j.StartsWith("spawned", StringComparison.Ordinal) && !j.Contains("gui")));
    }

    private sealed class DestroyOwnObjectOnFrame : Component
    {
        protected override void OnFrame() => World.Destroy(SceneObject);
    }

    private sealed class SpawnOnFrame : Component
    {
        public List<string> Journal = [];
        private bool _done;
        protected override void OnFrame()
        {
            // OnFrame runs again in the second step; without the flag it would create another
            // object and add a second spawned.create to the journal.
            if (_done) return;
            _done = true;
            World.CreateObject("new").AddComponent(new RecordingComponent { Journal = Journal, Label = "spawned" });
        }
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time_and_destroy_ends_sequences()
    {
        // Three steps reach 0.3 s, short of 0.35, and the fourth reaches 0.4, so the object goes
        // in that step.
        using var host = new HeadlessHost { FrameDelta = 0.1f };
        var obj = host.World.CreateObject("o");
        var c = obj.AddComponent<SequenceCounter>();
        host.World.Destroy(obj, 0.35f);
        host.Step(3);
        Assert.False(obj.IsDestroyed);
        host.Step(1);
        Assert.True(obj.IsDestroyed);
        // Read after the destroy, so an equal value three steps later shows that the sequence no
        // longer runs.
        var ticks = c.Ticks;
        host.Step(3);
        Assert.Equal(ticks, c.Ticks);
        Assert.Null(host.World.Find("o"));
    }

    [Fact]
    public void Deactivating_an_object_ends_its_sequences()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("o");
        var c = obj.AddComponent<SequenceCounter>();
        host.Step(3);
        obj.SetActive(false);
        var ticks = c.Ticks;
        obj.SetActive(true);
        host.Step(3);
        Assert.Equal(ticks, c.Ticks);
    }

    [Fact]
    public void A_sequence_may_stop_all_sequences_of_its_component_start_a_new_one_or_end_right_after()
    {
        using var host = new HeadlessHost();
        var c = host.World.CreateObject("o").AddComponent<Restarter>();
        // The stopper sits between two Other sequences, so the stop must drop both the one ahead
        // of it and the one still waiting behind it.
        c.StartSequence(c.Other());
        c.StartSequence(c.StopEverything());
        c.StartSequence(c.Other());

        host.Step(3);
        // The first pass stopped them all and started the counter, which ran in that pass and the next two.
        Assert.Equal(3, c.Ticks);
        Assert.Equal(0, c.OtherTicksAfterStop);

        // Ticks goes from 3 to 4 in the first of these steps and stays there, since the stop ends
        // the counter and nothing new is started.
        c.StartSequence(c.StopEverythingAndEnd());
        host.Step(3);
        Assert.Equal(4, c.Ticks); // the counter ran once more, ahead of the stop
    }

    [Fact]
    public void A_sequence_started_from_another_components_sequence_takes_its_first_step_in_that_same_frame()
    {
        using var host = new HeadlessHost();
        var started = host.World.CreateObject("started").AddComponent<FrameLogger>();
        var starter = host.World.CreateObject("starter").AddComponent<Starter>();
        starter.Target = started;
        starter.StartSequence(starter.StartTargetNextFrame());

        // If the starter first runs in frame N, it starts the target in N+1, and the target logs
        // N+1 and N+2, within the four steps.
        host.Step(4);

        // Started in the starter's second step: first step then, second one frame later.
        Assert.Equal(starter.FirstFrame + 1, starter.StartedAtFrame);
        Assert.Equal([starter.StartedAtFrame, starter.StartedAtFrame + 1], started.Frames);
    }

    private sealed class Starter : Component
    {
        public FrameLogger Target = null!;
        public int FirstFrame;
        public int StartedAtFrame;

        public IEnumerator StartTargetNextFrame()
        {
            FirstFrame = Time.FrameCount;
            yield return null;
            StartedAtFrame = Time.FrameCount;
            Target.StartSequence(Target.LogTwoSteps());
        }
    }

    private sealed class FrameLogger : Component
    {
        public readonly List<int> Frames = [];

        public IEnumerator LogTwoSteps()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
        }
    }

    private sealed class Restarter : Component
    {
        public int Ticks;
        public int OtherTicksAfterStop;
        private bool _stopped;

        public IEnumerator Other()
        {
            while (true)
            {
                // _stopped turns true just after the stop, so a step taken by a sequence that
                // should be gone is counted here.
                if (_stopped) OtherTicksAfterStop++;
                yield return null;
            }
        }

        public IEnumerator StopEverything()
        {
            // Stops the sequence this code is running in too, but the body carries on to its next
            // yield. The counter is started after the stop, so it survives.
            StopAllSequences();
            _stopped = true;
            StartSequence(Count());
            yield return null;
        }

        public IEnumerator StopEverythingAndEnd()
        {
            StopAllSequences();
            yield break;
        }

        private IEnumerator Count()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    private sealed class SequenceCounter : Component
    {
        public int Ticks;
        /// <summary>
        /// Reactivating an object calls this again. Once Ticks is above zero nothing is started, so
        /// any further tick could come only from the old sequence, which lets a test see whether
        /// that one ended.
        /// </summary>
        protected override void OnEnable() { if (Ticks == 0) StartSequence(Count()); }
        private IEnumerator Count()
        {
            while (true) { Ticks++; yield return null; }
        }
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_only_active_objects()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // The hidden twin is made first, with the same name, tag and component, so a lookup that
        // ignored the active state could return it.
        var hidden = w.CreateObject("ball");
        hidden.Tag = "Player";
        hidden.AddComponent<SequenceCounter>();
        hidden.SetActive(false);
        var shown = w.CreateObject("ball");
        shown.Tag = "Player";
        var counter = shown.AddComponent<SequenceCounter>();

        Assert.Same(shown, w.Find("ball"));
        Assert.Same(shown, w.FindWithTag("Player"));
        Assert.Same(counter, w.FindObjectOfType<SequenceCounter>());
        Assert.Single(w.FindAllWithTag("Player"));

        var child = w.CreateObject("cup");
        child.Transform.SetParent(shown.Transform);
        Assert.Same(child, w.Find("ball/cup"));
        var holder = w.CreateObject("holder");
        shown.Transform.SetParent(holder.Transform);
        Assert.Same(child, w.Find("ball/cup")); // a path may start below the roots
        Assert.Null(w.Find("/ball/cup"));       // unless it says it starts at one
        Assert.Same(child, w.Find("/holder/ball/cup"));
    }

    [Fact]
    public void Copies_of_an_object_keep_field_values_and_get_their_own_callbacks()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var original = host.World.CreateObject("flag");
        original.AddComponent(new RecordingComponent { Journal = journal, Label = "orig" });
        var copy = host.World.Instantiate(original, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("flag", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        var rc = copy.GetComponent<RecordingComponent>()!;
        Assert.NotSame(original.GetComponent<RecordingComponent>(), rc);
        Assert.Same(journal, rc.Journal);
        // The label is copied too, so the copy's own create and enable appear as a second "orig"
        // pair in the shared list.
        Assert.Equal(["orig.create", "orig.enable", "orig.create", "orig.enable"], journal);
    }
}
