namespace MiniGolf;

/// <summary>
/// The game's physics layers: the engine's built-in ones and the course's own, walls ("Wall"), mirror
/// pieces ("triangle") and bumper posts ("PaperMache"), which <see cref="register"/> names with the engine
/// so scene files and layouts can use them. Game code reaches every layer through this one class.
/// </summary>
public static class Layers
{
    public const int Default = Engine.Layers.Default;
    public const int TransparentFX = Engine.Layers.TransparentFX;
    public const int IgnoreRaycast = Engine.Layers.IgnoreRaycast;
    public const int Water = Engine.Layers.Water;
    public const int UI = Engine.Layers.UI;
    public const int Wall = 8;
    public const int Triangle = 9;
    public const int PaperMache = 10;
    public const int AllLayers = Engine.Layers.AllLayers;

    /// <summary>Names the course's layers with the engine (once per process; again does nothing).</summary>
    public static void register()
    {
        Engine.Layers.Register(Wall, "Wall");
        Engine.Layers.Register(Triangle, "triangle");
        Engine.Layers.Register(PaperMache, "PaperMache");
    }

    public static int NameToLayer(string name) => Engine.Layers.NameToLayer(name);

    public static string NameOf(int layer) => Engine.Layers.NameOf(layer);

    public static int Mask(params string[] names) => Engine.Layers.Mask(names);
}
