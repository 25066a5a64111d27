namespace MiniGolf.Engine;

/// <summary>
/// A directional light (the sun): it shines along its object's forward axis with a colour and an
/// intensity. Lit shaders use the brightest enabled light; the scene's ambient colour adds to it.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in the world.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The light the lit shaders use: the enabled light of highest intensity, or null.</summary>
    public static Light? Strongest(World world)
    {
        Light? best = null;
        var all = world.ComponentsOf<Light>();
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (l.IsLive && (best is null || l.Intensity > best.Intensity)) best = l;
        }
        return best;
    }
}
