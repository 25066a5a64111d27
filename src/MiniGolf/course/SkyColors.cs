using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A hole's own sky (the moon's night): the gradient from the top of the view to the horizon, and the
/// ambient light, set as the hole is created; the sky before it comes back when the hole's scene goes,
/// so the next hole has the course's usual day.
/// </summary>
public class SkyColors : Component
{
    public Color top = new(0.02f, 0.02f, 0.08f);
    public Color horizon = new(0.1f, 0.12f, 0.25f);

    private Color _top, _horizon;
    private bool _set;

    protected override void OnCreate()
    {
        _top = RenderSettings.SkyTopColor;
        _horizon = RenderSettings.SkyHorizonColor;
        RenderSettings.SkyTopColor = top;
        RenderSettings.SkyHorizonColor = horizon;
        _set = true;
    }

    protected override void OnDestroy()
    {
        if (!_set) return;
        RenderSettings.SkyTopColor = _top;
        RenderSettings.SkyHorizonColor = _horizon;
    }
}
