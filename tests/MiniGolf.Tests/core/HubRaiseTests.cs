/*
 * Pins down how the static hubs (GameManager, BallManager, GolfManager, BaseGameManager) deliver
 * callbacks: the order of delivery, how subscribing and unsubscribing edit a list, nested raises,
 * payloads, and raises that nobody hears. A typical test subscribes handlers, raises an event
 * through the hub's method and compares the strings the handlers wrote, which checks both the
 * calls and their order. The hubs are static, but they work against a HeadlessHost that must be
 * alive during the test. Some tests create a second host on top of the field's one, either to pass
 * in options or to control its lifetime.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.core;

/// <summary>
/// How the hubs' callback lists behave, in a world of each test's own.
/// </summary>
public sealed class HubRaiseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this host exists before the test
    /// body starts and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// One list shared by the listeners that Make creates, so the relative order of calls across
    /// different listeners can be compared in one assertion.
    /// </summary>
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    /// <summary>A component with hub handlers of its own, the way the game's components have them.</summary>
    private sealed class Listener : Component
    {
        public List<string> Calls = [];
        public string Label = "";
        /// <summary>
        /// Runs inside the handler, which lets a test change subscriptions or raise another event
        /// while the first raise is still under way.
        /// </summary>
        public Action? During;

        public void onEnterState(string stateID)
        {
            // Recorded before During runs, so whatever a nested raise adds lands after this entry.
            Calls.Add($"{Label}:{stateID}");
            During?.Invoke();
        }
    }

    /// <summary>
    /// Replaces the listener's private list with the shared one. The component is made with new and
    /// not added to a scene object, because only its handler method is needed.
    /// </summary>
    private Listener Make(string label) => new() { Label = label, Calls = _calls };

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_double_subscription_runs_twice_until_unsubscribed_twice()
    {
        var a = Make("a");
        var b = Make("b");
        // The list becomes a, b, a. Entries are not merged, so one raise reaches a twice.
        GameManager.onEnterState += a.onEnterState;
        GameManager.onEnterState += b.onEnterState;
        GameManager.onEnterState += a.onEnterState;
        GameManager.enterState("PLAY");
        Assert.Equal(["a:PLAY", "b:PLAY", "a:PLAY"], _calls);

        // The most recent "a" goes: what is left is a, b (not b, a).
        GameManager.onEnterState -= a.onEnterState;
        _calls.Clear();
        GameManager.enterState("ROLL");
        Assert.Equal(["a:ROLL", "b:ROLL"], _calls);

        // This second removal takes the one remaining a and leaves only b, so each subscription
        // needs its own unsubscription.
        GameManager.onEnterState -= a.onEnterState;
        _calls.Clear();
        GameManager.enterState("INIT");
        Assert.Equal(["b:INIT"], _calls);
        GameManager.onEnterState -= b.onEnterState;
        _calls.Clear();
        GameManager.enterState("PLAY");
        Assert.Empty(_calls);
    }

    [Fact]
    public void Unsubscribing_a_handler_that_was_never_subscribed_changes_nothing()
    {
        var a = Make("a");
        var stranger = Make("stranger");
        BallManager.onEnterState += a.onEnterState;
        // Finds no matching entry. It must neither throw nor take a out in the stranger's place.
        BallManager.onEnterState -= stranger.onEnterState;
        BallManager.enterState("AIM");
        Assert.Equal(["a:AIM"], _calls);
    }

    [Fact]
    public void A_handler_made_anew_for_the_same_component_and_method_unsubscribes_the_first_but_another_component_does_not()
    {
        var a = Make("a");
        // Has the same label as a, so the recorded text could not tell them apart. The check works
        // by presence: had removing twin's handler taken a's entry, the list would be empty after
        // the raise.
        var twin = Make("a");
        Action<string> subscribed = a.onEnterState;
        Action<string> madeAnew = a.onEnterState;
        // Guards the premise: the two delegates are different objects, so the later removal can
        // only succeed by comparing target and method, not by reference.
        Assert.NotSame(subscribed, madeAnew);

        GameManager.onEnterState += subscribed;
        // Same label, same type, same method, but another object: not the same entry.
        GameManager.onEnterState -= twin.onEnterState;
        GameManager.enterState("PLAY");
        Assert.Equal(["a:PLAY"], _calls);

        // Equal to the subscribed delegate because both target and method match. Components depend
        // on this when they write the method name once for += and again for -=.
        GameManager.onEnterState -= madeAnew;
        _calls.Clear();
        GameManager.enterState("PLAY");
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_raise_calls_the_list_as_it_stood_when_the_raise_began()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        a.During = () =>
        {
            // Clears itself first, so the second raise does not edit the list again and add
            // another c.
            a.During = null;
            GameManager.onEnterState -= b.onEnterState;
            GameManager.onEnterState += c.onEnterState;
        };
        GameManager.onEnterState += a.onEnterState;
        GameManager.onEnterState += b.onEnterState;
        // While a runs, b is removed and c is added, yet this raise still reaches b and skips c.
        GameManager.enterState("PLAY");
        Assert.Equal(["a:PLAY", "b:PLAY"], _calls);

        _calls.Clear();
        // The edits made during the previous raise show from this one on: b is gone and c follows
        // a.
        GameManager.enterState("ROLL");
        Assert.Equal(["a:ROLL", "c:ROLL"], _calls);
    }

    [Fact]
    public void A_handler_that_raises_another_event_has_that_event_delivered_before_the_first_raise_goes_on()
    {
        var hole = Make("hole");
        var camera = Make("camera");
        var screen = Make("screen");
        // As when a stroke ends: "PLAY" makes the hole controller put the ball into "AIM".
        hole.During = () => BallManager.enterState("AIM");
        GameManager.onEnterState += hole.onEnterState;
        GameManager.onEnterState += screen.onEnterState;
        BallManager.onEnterState += camera.onEnterState;
        // hole records PLAY and raises AIM from inside its handler, camera hears AIM at once, and
        // only then does screen get PLAY. Queued delivery would put camera:AIM last.
        GameManager.enterState("PLAY");
        Assert.Equal(["hole:PLAY", "camera:AIM", "screen:PLAY"], _calls);
    }

    [Fact]
    public void getOtherScore_is_minus_1_without_subscribers_and_otherwise_the_last_handlers_answer()
    {
        Assert.Equal(-1, GolfManager.getOtherScore(2));

        var asked = new List<string>();
        Func<int, int> first = id => { asked.Add($"first:{id}"); return 30; };
        Func<int, int> last = id => { asked.Add($"last:{id}"); return 42; };
        GolfManager.onGetOtherScore += first;
        GolfManager.onGetOtherScore += last;
        // Both handlers are asked, in order, but only the last return value is kept: 30 is dropped
        // and 42 comes back.
        Assert.Equal(42, GolfManager.getOtherScore(2));
        Assert.Equal(["first:2", "last:2"], asked);
        GolfManager.onGetOtherScore -= first;
        GolfManager.onGetOtherScore -= last;
        Assert.Equal(-1, GolfManager.getOtherScore(2));
    }

    [Fact]
    public void Every_raise_without_subscribers_does_nothing()
    {
        using var host = new HeadlessHost();
        var bp = host.World.CreateObject("bounds");

        // Nothing is asserted below; the test passes if no raise throws while its list is empty.
        GameManager.enterState("PLAY");
        GameManager.nextScene();
        BallManager.enterState("AIM");
        GolfManager.startHole();
        GolfManager.finishHole();
        GolfManager.everyoneFinishedHole();
        GolfManager.loadLevel(2, 1);
        GolfManager.setPlayersScore(1, 3);
        GolfManager.timesUp();
        BaseGameManager.startGame();
        BaseGameManager.pauseGame(true);
        BaseGameManager.gameover(false);
        BaseGameManager.playerHit(0.5f);
        BaseGameManager.addPoints(10);
        BaseGameManager.nextRound(2);
        BaseGameManager.objectEntersBounds(bp, "in");
        BaseGameManager.objectExitsBounds(bp, "out");
        BaseGameManager.buttonPress("start");
        BaseGameManager.buttonTogglePress("Music", true);
        BaseGameManager.pushString("text");
        BaseGameManager.gemCollect();
        BaseGameManager.timeout();
        BaseGameManager.victory();
    }

    [Fact]
    public void Hole_level_payloads_reach_their_handlers_unchanged()
    {
        var seen = new List<string>();
        Action<int, int> onLoad = (level, player) => seen.Add($"load {level} {player}");
        Action<int, int> onScore = (player, score) => seen.Add($"score {player} {score}");
        Action<string, bool> onToggle = (id, status) => seen.Add($"toggle {id} {status}");
        GolfManager.onLevelToLoad += onLoad;
        GolfManager.onSetPlayersScore += onScore;
        BaseGameManager.onButtonTogglePress += onToggle;
        // The two numbers differ in each call, so swapped arguments would show up in the text.
        GolfManager.loadLevel(7, 2);
        GolfManager.setPlayersScore(2, 31);
        BaseGameManager.buttonTogglePress("Music", false);
        Assert.Equal(["load 7 2", "score 2 31", "toggle Music False"], seen);
    }

    [Fact]
    public void buttonPress_logs_the_command_only_when_someone_listens()
    {
        var log = new MemoryLog();
        // Created after the field's host, and the message raised below is expected in this newer
        // host's log.
        using var host = new HeadlessHost(new WorldOptions { Log = log });

        BaseGameManager.buttonPress("Multiplayer");
        Assert.False(log.Contains("Multiplayer"));

        var got = new List<string>();
        Action<string> onButtonPress = got.Add;
        BaseGameManager.onButtonPress += onButtonPress;
        BaseGameManager.buttonPress("start");
        BaseGameManager.onButtonPress -= onButtonPress;
        Assert.Equal(["start"], got);
        // Exactly one line may contain "start", so any other log message with that word in it
        // would fail this check too.
        Assert.Single(log.Lines, l => l.Contains("start", StringComparison.Ordinal));
    }

    [Fact]
    public void The_enemy_counter_raises_its_lists_on_add_and_remove_but_not_when_set()
    {
        var seen = new List<string>();
        // Reads the counter while the handler runs, which proves the count changes before the list
        // is raised: the first add reports 1, and the removal from 2 reports 1.
        Action onAdd = () => seen.Add($"add {BaseGameManager.K_ENEMIES}");
        Action onRemove = () => seen.Add($"remove {BaseGameManager.K_ENEMIES}");
        BaseGameManager.onAddEnemy += onAdd;
        BaseGameManager.onRemoveEnemy += onRemove;
        BaseGameManager.setNomEnemies(0);
        Assert.Equal(1, BaseGameManager.addEnemy());
        Assert.Equal(2, BaseGameManager.addEnemy());
        BaseGameManager.removeEnemy();
        Assert.Equal(1, BaseGameManager.getNomEnemies());
        // Jumps from 1 to 5 without adding an entry to seen.
        BaseGameManager.setNomEnemies(5);
        Assert.Equal(5, BaseGameManager.getNomEnemies());
        Assert.Equal(["add 1", "add 2", "remove 1"], seen);
    }

    /// <summary>Subscribes while enabled and unsubscribes when disabled, as every game component does.</summary>
    private sealed class SceneListener : Component
    {
        /// <summary>
        /// Static, so it outlives both host and test. The test therefore clears it at the start and
        /// again in its finally block.
        /// </summary>
        public static readonly List<string> Heard = [];

        protected override void OnEnable() => GameManager.onEnterState += onEnterState;

        protected override void OnDisable() => GameManager.onEnterState -= onEnterState;

        public void onEnterState(string stateID) => Heard.Add($"{Name}:{stateID}");
    }

    [Fact]
    public void A_destroyed_component_no_longer_hears_the_hub_and_a_new_one_does()
    {
        SceneListener.Heard.Clear();
        var host = new HeadlessHost();
        try
        {
            SceneObject oldHole = null!;
            host.Build(w => oldHole = w.CreateObject("old"));
            oldHole.AddComponent<SceneListener>();
            // A step runs between adding the component and raising, so the test makes no claim
            // about what is heard before that step.
            host.Step();
            GameManager.enterState("INIT");
            Assert.Equal(["old:INIT"], SceneListener.Heard);
            SceneListener.Heard.Clear();

            // Destroying the object has to lead to OnDisable, which unsubscribes. Otherwise
            // old:PLAY would turn up beside new:PLAY below.
            host.World.Destroy(oldHole);
            host.Step();
            host.Build(w => w.CreateObject("new").AddComponent<SceneListener>());
            host.Step();

            GameManager.enterState("PLAY");
            Assert.Equal(["new:PLAY"], SceneListener.Heard);
        }
        finally
        {
            host.Dispose();
            SceneListener.Heard.Clear();
        }
    }
}
