using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The pause flag of the world running on this thread. It is not stored and outlives scene loads;
/// setting it also freezes or restarts game time (time scale 0 or 1).
/// </summary>
public class GameConfig : Component
{
    /// <summary>The flag of one world.</summary>
    private sealed class PerWorld
    {
        public bool m_paused;
    }

    private static bool m_paused
    {
        get => World.Current.Local<PerWorld>().m_paused;
        set => World.Current.Local<PerWorld>().m_paused = value;
    }

    public static bool getPaused() => m_paused;

    public static void setPaused(bool paused)
    {
        m_paused = paused;
        Time.TimeScale = paused ? 0f : 1f;
    }

    public static void togglePause() => setPaused(!m_paused);
}
