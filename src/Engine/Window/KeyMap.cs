/*
 * Pairs the engine's keys with raylib's by matching enum member names, once, into a table that
 * input polling reads.
 */
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>The engine's keys and raylib's keyboard keys, pair by pair.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var pairs = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            // KeyboardKey spells its digits out, so D7 gives index 7 and becomes Seven.
            if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) name = digits[name[1] - '0'];
            // The match is case-sensitive, and a key with no raylib namesake is left out silently.
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) pairs.Add((key, rk));
        }
        return [.. pairs];
    }
}
