namespace MiniGolf.Engine.WindowProbe;

/// <summary>
/// Loads the probe scene again every other frame, <paramref name="times"/> times, then quits; before each load
/// it prints what the window holds on the GPU ("held MESHES TEXTURES"), so a test can see that a scene's
/// own meshes and textures go when it unloads.
/// </summary>
internal sealed class SceneReloader(WindowBackend window, int times) : IWorldSystem
{
    private int _loads;

    public int Order => 0;

    public void OnFrameStart(World world)
    {
        // every other frame: a scene is drawn whole (its GUI passes too) from its second frame on
        if (world.Clock.FrameCount < 3 || world.Clock.FrameCount % 2 == 0) return;
        var held = window.ResourcesHeld;
        Console.WriteLine($"held {held.Meshes} {held.Textures}");
        if (_loads++ < times) world.Scenes.Load(0);
        else world.RequestQuit();
    }
}
