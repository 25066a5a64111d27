using System.Runtime.CompilerServices;

namespace MiniGolf.Engine;

/// <summary>
/// The running world's lighting and sky: the ambient colour that lit shaders add, the sky gradient
/// (zenith to horizon), and the haze that fades lit surfaces into the horizon's colour between
/// <see cref="FogStart"/> and <see cref="FogEnd"/> units from the camera (off when the end is not past the start).
/// </summary>
public static class RenderSettings
{
    private static readonly ConditionalWeakTable<World, Values> PerWorld = [];

    public static Color AmbientLight { get => Of(World.Current).AmbientLight; set => Of(World.Current).AmbientLight = value; }
    public static Color SkyTopColor { get => Of(World.Current).SkyTop; set => Of(World.Current).SkyTop = value; }
    public static Color SkyHorizonColor { get => Of(World.Current).SkyHorizon; set => Of(World.Current).SkyHorizon = value; }
    public static float FogStart { get => Of(World.Current).FogStart; set => Of(World.Current).FogStart = value; }
    public static float FogEnd { get => Of(World.Current).FogEnd; set => Of(World.Current).FogEnd = value; }

    internal static Values Of(World world) => PerWorld.GetValue(world, static _ => new Values());

    internal sealed class Values
    {
        public Color AmbientLight = new(0.35f, 0.35f, 0.4f);
        public Color SkyTop = new(0.25f, 0.45f, 0.8f);
        public Color SkyHorizon = new(0.75f, 0.85f, 0.95f);
        public float FogStart = 70f;
        public float FogEnd = 190f;
    }
}
