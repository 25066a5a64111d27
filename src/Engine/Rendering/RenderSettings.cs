using System.Runtime.CompilerServices;

namespace MiniGolf.Engine;

/// <summary>The running world's lighting and sky: the ambient colour that lit shaders add, and the sky gradient.</summary>
public static class RenderSettings
{
    private static readonly ConditionalWeakTable<World, Values> PerWorld = [];

    public static Color AmbientLight { get => Of(World.Current).AmbientLight; set => Of(World.Current).AmbientLight = value; }
    public static Color SkyTopColor { get => Of(World.Current).SkyTop; set => Of(World.Current).SkyTop = value; }
    public static Color SkyHorizonColor { get => Of(World.Current).SkyHorizon; set => Of(World.Current).SkyHorizon = value; }

    internal static Values Of(World world) => PerWorld.GetValue(world, static _ => new Values());

    internal sealed class Values
    {
        public Color AmbientLight = new(0.35f, 0.35f, 0.4f);
        public Color SkyTop = new(0.25f, 0.45f, 0.8f);
        public Color SkyHorizon = new(0.75f, 0.85f, 0.95f);
    }
}
