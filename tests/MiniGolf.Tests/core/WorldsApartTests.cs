using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.core;

/// <summary>
/// Two whole games in one process: each world is prepared as the game prepares every world, runs on a
/// thread of its own, and has hubs, flags and a networking client of its own.
/// </summary>
public class WorldsApartTests
{
    private const int Hole = 2;

    /// <summary>What one game saw and had, written by its own thread.</summary>
    private sealed class Game
    {
        public HeadlessHost Host = null!;
        public readonly List<string> States = [];
        public readonly List<string> Presses = [];
        public int StartHoles;
        public NetworkClient Client = null!;
        public bool InRoom;
        public string MenuState = "";
        public int HolesPerCourse;
        public string LayoutFolder = "";
        public bool Paused;
        public double PausedGameTime;
        public double GameTimeAfter;
        public int SceneAfter;
        public Exception? LoadFailure;
    }

    [Fact]
    public void Two_prepared_games_on_two_threads_keep_their_hubs_flags_and_clients_apart()
    {
        var scenes = GameContent.loadSceneList();
        var otherLayouts = Path.Combine(Path.GetTempPath(), "elsewhere");
        var phase = new Barrier(2);
        var a = new Game();
        var b = new Game();

        // Each step of the script is taken by both games at once: neither starts the next step before the other has ended this one.
        void Play(Game me, bool first)
        {
            me.Host = new HeadlessHost(new WorldOptions { SceneList = scenes, Settings = new MemorySettingsStore(), Log = new MemoryLog() })
            {
                FrameDelta = 0.02f,
            };
            GameBootstrap.prepare(me.Host.World);
            GameManager.onEnterState += me.States.Add;
            BaseGameManager.onButtonPress += me.Presses.Add;
            GolfManager.onStartHole += () => me.StartHoles++;
            phase.SignalAndWait();

            // the first plays alone in the offline room and sets the flags one way; the second sets them another
            if (first)
            {
                Net.Client.OfflineMode = true;
                Net.Client.JoinRandomRoom();
                MenuStateManager.enterState("first menu");
            }
            else
            {
                MenuStateManager.enterState("second menu");
                GameScript.HOLES_PER_COURSE = 5;
                HoleLayout.LayoutFolder = otherLayouts;
            }
            phase.SignalAndWait();
            me.MenuState = MenuStateManager.CURRENT_STATE;
            me.HolesPerCourse = GameScript.HOLES_PER_COURSE;
            me.LayoutFolder = HoleLayout.LayoutFolder;
            me.Client = Net.Client;
            me.InRoom = Net.Client.InRoom;
            phase.SignalAndWait();

            // both load the hole, which reads its layout from the world's folder: the second's has none; only the first starts it
            try { me.Host.LoadScene(Hole); }
            catch (SceneFileException e) { me.LoadFailure = e; }
            me.Host.Step(5);
            phase.SignalAndWait();
            if (first)
            {
                GolfManager.startHole();
                BaseGameManager.buttonPress("start");
            }
            me.Host.Step(50);
            phase.SignalAndWait();

            // the second pauses its game; the first plays on
            if (!first) GameConfig.setPaused(true);
            phase.SignalAndWait();
            me.PausedGameTime = me.Host.World.Clock.GameTime;
            me.Host.Step(50);
            me.GameTimeAfter = me.Host.World.Clock.GameTime;
            me.Paused = GameConfig.getPaused();
            me.SceneAfter = me.Host.World.Scenes.CurrentIndex;
        }

        var errors = new List<Exception>();
        Thread Run(Game game, bool first)
        {
            var thread = new Thread(() =>
            {
                try { Play(game, first); }
                catch (Exception e)
                {
                    lock (errors) errors.Add(e);
                    phase.RemoveParticipant();
                }
            });
            thread.Start();
            return thread;
        }
        var one = Run(a, first: true);
        var two = Run(b, first: false);
        try
        {
            Assert.True(one.Join(TimeSpan.FromMinutes(2)) && two.Join(TimeSpan.FromMinutes(2)), "a game never finished");
            Assert.Empty(errors);

            // hubs: only the first game's hole started, and only it heard its states and button
            Assert.Equal(1, a.StartHoles);
            Assert.Equal(0, b.StartHoles);
            Assert.Contains("PLAY", a.States);
            Assert.Empty(b.States);
            Assert.Contains("start", a.Presses);
            Assert.DoesNotContain("start", b.Presses);
            Assert.Equal(Hole, a.SceneAfter);
            Assert.Null(a.LoadFailure);
            var noLayout = Assert.IsType<HoleLayoutException>(Assert.IsType<SceneFileException>(b.LoadFailure).InnerException);
            Assert.StartsWith(otherLayouts, noLayout.File);

            // flags and current state
            Assert.Equal("first menu", a.MenuState);
            Assert.Equal("second menu", b.MenuState);
            Assert.Equal(GameContent.holesInCourse(scenes), a.HolesPerCourse);
            Assert.Equal(5, b.HolesPerCourse);
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content", "Holes"), a.LayoutFolder);
            Assert.Equal(otherLayouts, b.LayoutFolder);
            Assert.False(a.Paused);
            Assert.True(a.GameTimeAfter > a.PausedGameTime);
            Assert.True(b.Paused);
            Assert.Equal(b.PausedGameTime, b.GameTimeAfter);

            // clients: one each, attached to its own world; only the first is in a room
            Assert.NotSame(a.Client, b.Client);
            Assert.Same(a.Host.World, a.Client.World);
            Assert.Same(b.Host.World, b.Client.World);
            Assert.True(a.InRoom);
            Assert.False(b.InRoom);
        }
        finally
        {
            a.Host?.Dispose();
            b.Host?.Dispose();
        }
    }
}
