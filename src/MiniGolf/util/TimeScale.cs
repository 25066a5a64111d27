using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Gives its scene a time scale of its own when created.</summary>
public class TimeScale : Component
{
    public float timeScale = 1f;

    protected override void OnCreate() => Time.TimeScale = timeScale;
}
