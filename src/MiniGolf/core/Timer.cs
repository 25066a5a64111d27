using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A countdown its owner advances by hand with <see cref="update"/>; the engine never drives it.
/// Once it reaches zero it stays expired and off until started again.
/// </summary>
public class Timer : Component
{
    private float m_timeRemaining;
    private float m_initalTime;
    private bool m_expired;
    private bool m_on = true;

    /// <summary>Starts the countdown at <paramref name="time"/> seconds; the expired and on flags are left as they are.</summary>
    public void init(float time)
    {
        m_timeRemaining = time;
        m_initalTime = time;
    }

    public void update(float dt)
    {
        if (!m_on) return;
        m_timeRemaining -= dt;
        // Landing exactly on zero ends the countdown too.
        if (m_timeRemaining <= 0f)
        {
            m_timeRemaining = 0f;
            m_expired = true;
            m_on = false;
        }
    }

    /// <summary>Adds time to a running countdown; an expired or stopped one is left alone.</summary>
    public void addTime(float dt)
    {
        if (m_on && !m_expired) m_timeRemaining += dt;
    }

    public float getTimeRemaining() => m_timeRemaining;

    public bool hasExpired() => m_expired;

    public bool isOn() => m_on;

    public void setOn(bool on) => m_on = on;

    /// <summary>The share of the countdown left: 1 at the start, 0 at the end (0 for a countdown of no length).</summary>
    public float getTimeAsScalar() => m_initalTime == 0f ? 0f : m_timeRemaining / m_initalTime;

    /// <summary>The time left as "mm:ss" in whole seconds; whole hours are dropped.</summary>
    public string getAsString()
    {
        int t = (int)m_timeRemaining;
        int minutes = t / 60 % 60;
        int seconds = t % 60;
        return twoDigits(minutes) + ":" + twoDigits(seconds);
    }

    private static string twoDigits(int value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        return text.Length == 1 ? "0" + text : text;
    }
}
