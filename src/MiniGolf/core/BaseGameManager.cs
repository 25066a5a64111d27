using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The global game-event hub: the touch buttons' commands and toggles, plus the general arcade events
/// (game start, pause, game over, hits, points, rounds, bounds, gems, time-out, victory, enemies) that
/// the arcade HUD base listens to. The lists behave like those of <see cref="GameManager"/>.
/// </summary>
public class BaseGameManager
{
    public static event Action? onGameStart;

    public static event Action<bool>? onGamePause;

    /// <summary>The game is over; the payload tells whether it was won.</summary>
    public static event Action<bool>? onGameOver;

    /// <summary>The player was hit; the payload is the health left, from 0 to 1.</summary>
    public static event Action<float>? onPlayerHit;

    public static event Action<int>? onAddPoints;

    public static event Action<int>? onNextRound;

    public static event Action<SceneObject, string>? onObjectEntersBounds;

    /// <summary>A touch button completed a press; the payload is its command.</summary>
    public static event Action<string>? onButtonPress;

    /// <summary>A toggle button shows or changed its state: (id, status).</summary>
    public static event Action<string, bool>? onButtonTogglePress;

    public static event Action<string>? onPushString;

    public static event Action<SceneObject, string>? onObjectExitsBounds;

    public static event Action? onGemCollect;

    public static event Action? onTimeout;

    public static event Action? onAddEnemy;

    public static event Action? onRemoveEnemy;

    /// <summary>The number of enemies in play.</summary>
    public static int K_ENEMIES;

    public static event Action? onVictory;

    public static void startGame() => onGameStart?.Invoke();

    public static void pauseGame(bool pause) => onGamePause?.Invoke(pause);

    public static void gameover(bool victory) => onGameOver?.Invoke(victory);

    public static void playerHit(float normalizedHealth) => onPlayerHit?.Invoke(normalizedHealth);

    public static void addPoints(int points) => onAddPoints?.Invoke(points);

    public static void nextRound(int round) => onNextRound?.Invoke(round);

    public static void objectEntersBounds(SceneObject bp, string id) => onObjectEntersBounds?.Invoke(bp, id);

    public static void objectExitsBounds(SceneObject bp, string id) => onObjectExitsBounds?.Invoke(bp, id);

    /// <summary>Hands a button command to every listener; the command goes to the log when someone listens.</summary>
    public static void buttonPress(string id)
    {
        var handlers = onButtonPress;
        if (handlers is null) return;
        Log.Info("buttonPress " + id);
        handlers(id);
    }

    public static void buttonTogglePress(string id, bool status) => onButtonTogglePress?.Invoke(id, status);

    public static void pushString(string str) => onPushString?.Invoke(str);

    public static void gemCollect() => onGemCollect?.Invoke();

    public static void timeout() => onTimeout?.Invoke();

    public static void victory() => onVictory?.Invoke();

    public static void setNomEnemies(int nomEnemies) => K_ENEMIES = nomEnemies;

    /// <summary>Counts one more enemy, tells the listeners, and returns the count.</summary>
    public static int addEnemy()
    {
        K_ENEMIES += 1;
        onAddEnemy?.Invoke();
        return K_ENEMIES;
    }

    public static void removeEnemy()
    {
        K_ENEMIES -= 1;
        onRemoveEnemy?.Invoke();
    }

    public static int getNomEnemies() => K_ENEMIES;
}
