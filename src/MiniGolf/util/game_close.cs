using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Quits the game when the Escape key is let go.</summary>
public class game_close : Component
{
    protected override void OnFrame()
    {
        if (Input.GetKeyUp(Key.Escape)) App.Quit();
    }
}
