namespace MiniGolf.Engine;

/// <summary>The edge of the window a banner sits on.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}
