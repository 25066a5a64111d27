using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The process-wide pause flag. It is not stored and outlives scene loads; setting it also freezes or
/// restarts game time (time scale 0 or 1).
/// </summary>
public class GameConfig : Component
{
    private static bool m_paused;

    public static bool getPaused() => m_paused;

    public static void setPaused(bool paused)
    {
        m_paused = paused;
        Time.TimeScale = paused ? 0f : 1f;
    }

    public static void togglePause() => setPaused(!m_paused);
}
