namespace MiniGolf.Engine;

/// <summary>
/// An engine service that takes part in the frame loop (the networking message queue, physics).
/// Systems run in the order of <see cref="Order"/>; every hook is optional.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first: networking at 100, physics at 200.</summary>
    int Order { get; }

    /// <summary>After time has advanced, before the fixed steps (the network queue is dispatched here).</summary>
    void OnFrameStart(World world) { }

    /// <summary>One fixed step of game time; collision and trigger callbacks are raised inside it.</summary>
    void OnFixedStep(World world, float stepSeconds) { }

    /// <summary>Before drawing, with the fraction of a fixed step that has gone by since the last one.</summary>
    void OnBeforeDraw(World world, float interpolation) { }

    /// <summary>
    /// In every immediate-mode GUI pass, after every component's GUI callback: a layer that draws over
    /// the whole game (the ad layer) draws here. <see cref="Gui.CurrentEventType"/> tells the pass.
    /// </summary>
    void OnGui(World world) { }

    /// <summary>After the components of the old scene have been destroyed and before the new scene is built.</summary>
    void OnSceneUnloaded(World world) { }
}
