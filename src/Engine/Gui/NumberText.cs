using System.Globalization;

namespace MiniGolf.Engine;

/// <summary>
/// Whole numbers as text for the screen (invariant culture), the small ones made once and shared, so a
/// score or counter shown every frame allocates nothing. Numbers outside the kept range are formatted
/// as usual.
/// </summary>
public static class NumberText
{
    public const int Min = -99, Max = 9999;

    private static readonly string?[] Kept = new string?[Max - Min + 1];

    public static string Of(int value)
    {
        if (value < Min || value > Max) return value.ToString(CultureInfo.InvariantCulture);
        ref var slot = ref Kept[value - Min];
        return slot ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
