using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The global game-event hub: the touch buttons' commands and toggles, plus the general arcade events
/// (game start, pause, game over, hits, points, rounds, bounds, gems, time-out, victory, enemies) that
/// the arcade HUD base listens to. The lists behave like those of <see cref="GameManager"/>.
/// </summary>
public class BaseGameManager
{
    /// <summary>The lists and the enemy count of one world.</summary>
    private sealed class Lists
    {
        public int K_ENEMIES;
        public Action? onGameStart;
        public Action<bool>? onGamePause;
        public Action<bool>? onGameOver;
        public Action<float>? onPlayerHit;
        public Action<int>? onAddPoints;
        public Action<int>? onNextRound;
        public Action<SceneObject, string>? onObjectEntersBounds;
        public Action<string>? onButtonPress;
        public Action<string, bool>? onButtonTogglePress;
        public Action<string>? onPushString;
        public Action<SceneObject, string>? onObjectExitsBounds;
        public Action? onGemCollect;
        public Action? onTimeout;
        public Action? onAddEnemy;
        public Action? onRemoveEnemy;
        public Action? onVictory;
    }

    private static Lists L => World.Current.Local<Lists>();

    public static event Action? onGameStart { add => L.onGameStart += value; remove => L.onGameStart -= value; }

    public static event Action<bool>? onGamePause { add => L.onGamePause += value; remove => L.onGamePause -= value; }

    /// <summary>The game is over; the payload tells whether it was won.</summary>
    public static event Action<bool>? onGameOver { add => L.onGameOver += value; remove => L.onGameOver -= value; }

    /// <summary>The player was hit; the payload is the health left, from 0 to 1.</summary>
    public static event Action<float>? onPlayerHit { add => L.onPlayerHit += value; remove => L.onPlayerHit -= value; }

    public static event Action<int>? onAddPoints { add => L.onAddPoints += value; remove => L.onAddPoints -= value; }

    public static event Action<int>? onNextRound { add => L.onNextRound += value; remove => L.onNextRound -= value; }

    public static event Action<SceneObject, string>? onObjectEntersBounds { add => L.onObjectEntersBounds += value; remove => L.onObjectEntersBounds -= value; }

    /// <summary>A touch button completed a press; the payload is its command.</summary>
    public static event Action<string>? onButtonPress { add => L.onButtonPress += value; remove => L.onButtonPress -= value; }

    /// <summary>A toggle button shows or changed its state: (id, status).</summary>
    public static event Action<string, bool>? onButtonTogglePress { add => L.onButtonTogglePress += value; remove => L.onButtonTogglePress -= value; }

    public static event Action<string>? onPushString { add => L.onPushString += value; remove => L.onPushString -= value; }

    public static event Action<SceneObject, string>? onObjectExitsBounds { add => L.onObjectExitsBounds += value; remove => L.onObjectExitsBounds -= value; }

    public static event Action? onGemCollect { add => L.onGemCollect += value; remove => L.onGemCollect -= value; }

    public static event Action? onTimeout { add => L.onTimeout += value; remove => L.onTimeout -= value; }

    public static event Action? onAddEnemy { add => L.onAddEnemy += value; remove => L.onAddEnemy -= value; }

    public static event Action? onRemoveEnemy { add => L.onRemoveEnemy += value; remove => L.onRemoveEnemy -= value; }

    /// <summary>The number of enemies in play.</summary>
    public static int K_ENEMIES { get => L.K_ENEMIES; set => L.K_ENEMIES = value; }

    public static event Action? onVictory { add => L.onVictory += value; remove => L.onVictory -= value; }

    public static void startGame() => L.onGameStart?.Invoke();

    public static void pauseGame(bool pause) => L.onGamePause?.Invoke(pause);

    public static void gameover(bool victory) => L.onGameOver?.Invoke(victory);

    public static void playerHit(float normalizedHealth) => L.onPlayerHit?.Invoke(normalizedHealth);

    public static void addPoints(int points) => L.onAddPoints?.Invoke(points);

    public static void nextRound(int round) => L.onNextRound?.Invoke(round);

    public static void objectEntersBounds(SceneObject bp, string id) => L.onObjectEntersBounds?.Invoke(bp, id);

    public static void objectExitsBounds(SceneObject bp, string id) => L.onObjectExitsBounds?.Invoke(bp, id);

    /// <summary>Hands a button command to every listener; the command goes to the log when someone listens.</summary>
    public static void buttonPress(string id)
    {
        var handlers = L.onButtonPress;
        if (handlers is null) return;
        Log.Info("buttonPress " + id);
        handlers(id);
    }

    public static void buttonTogglePress(string id, bool status) => L.onButtonTogglePress?.Invoke(id, status);

    public static void pushString(string str) => L.onPushString?.Invoke(str);

    public static void gemCollect() => L.onGemCollect?.Invoke();

    public static void timeout() => L.onTimeout?.Invoke();

    public static void victory() => L.onVictory?.Invoke();

    public static void setNomEnemies(int nomEnemies) => K_ENEMIES = nomEnemies;

    /// <summary>Counts one more enemy, tells the listeners, and returns the count.</summary>
    public static int addEnemy()
    {
        K_ENEMIES += 1;
        L.onAddEnemy?.Invoke();
        return K_ENEMIES;
    }

    public static void removeEnemy()
    {
        K_ENEMIES -= 1;
        L.onRemoveEnemy?.Invoke();
    }

    public static int getNomEnemies() => K_ENEMIES;
}
