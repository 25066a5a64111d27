using System.Runtime.CompilerServices;

namespace MiniGolf.Engine.Tests;

/// <summary>Layers of a game of the tests' own, named with the engine before any test runs.</summary>
internal static class TestLayers
{
    public const int Wall = 8;
    public const int PaperMache = 10;

    [ModuleInitializer]
    internal static void Register()
    {
        Layers.Register(Wall, "Wall");
        Layers.Register(PaperMache, "PaperMache");
    }
}
