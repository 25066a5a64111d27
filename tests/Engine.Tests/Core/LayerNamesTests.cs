/*
 * Checks the static table that maps layer numbers to names and back, for a game's own layers and
 * the engine's built-in ones. The tests lean on TestLayers.Wall being registered already.
 */
namespace MiniGolf.Engine.Tests.Core;

public class LayerNamesTests
{
    [Fact]
    public void A_game_names_its_own_layers_once_and_a_clash_is_refused()
    {
        Layers.Register(TestLayers.Wall, "Wall"); // again: nothing changes

        Assert.Equal((TestLayers.Wall, "Wall"), (Layers.NameToLayer("Wall"), Layers.NameOf(TestLayers.Wall)));
        // A clash counts from either side: a number with another name, or a name on another
        // number. The lookups below show that refused calls leave nothing behind.
        Assert.Throws<InvalidOperationException>(() => Layers.Register(TestLayers.Wall, "Fence"));
        Assert.Throws<InvalidOperationException>(() => Layers.Register(30, "Wall"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Register(32, "Sky"));
        Assert.Equal(-1, Layers.NameToLayer("Fence"));
        Assert.Equal("", Layers.NameOf(30));
    }

    [Fact]
    public void The_engine_names_only_its_built_in_layers()
    {
        string[] builtIn = ["Default", "TransparentFX", "Ignore Raycast", "Water", "UI"];
        Assert.All(builtIn, n => Assert.True(Layers.NameToLayer(n) >= 0));
        Assert.Equal(-1, Layers.NameToLayer("triangle")); // a game's name, which these tests never register
    }
}
