namespace MiniGolf.Engine;

/// <summary>What the game is running as: a desktop game, or a phone game (touch controls, phone layout).</summary>
public enum RuntimePlatform
{
    Desktop,
    Phone,
}
