using System.Globalization;
using System.Text;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The names of the players of a hot-seat round, kept in the profile's settings ("HOTSEAT_NAME.1" to
/// "HOTSEAT_NAME.4"). A name is 1 to <see cref="MAX_LENGTH"/> letters, digits, spaces, '-', '_' or '.',
/// trimmed, and no two players share one (their wins are counted by name); a player without one (or
/// with one a hand-edited settings file spoilt) is "Player N".
/// </summary>
public static class PlayerNames
{
    public const int MAX_LENGTH = 12;

    /// <summary>Settings key prefix of a player's name (the player's number, from 1, follows).</summary>
    public const string KEY_PREFIX = "HOTSEAT_NAME.";

    /// <summary>"Player 1" to "Player 4".</summary>
    public static string defaultName(int player) => "Player " + (player + 1).ToString(CultureInfo.InvariantCulture);

    private static string key(int player) => KEY_PREFIX + (player + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's name: the one chosen, or the default.</summary>
    public static string get(int player)
    {
        var stored = Settings.GetString(key(player), "");
        return stored.Length > 0 && clean(stored) == stored ? stored : defaultName(player);
    }

    /// <summary>
    /// Names the player <paramref name="typed"/> (cleaned; nothing left of it gives back the default) and
    /// keeps it; the reason instead when another player has that name already.
    /// </summary>
    public static string? trySet(int player, string typed)
    {
        var name = clean(typed);
        if (name.Length == 0) name = defaultName(player);
        for (int other = 0; other < HotSeatRound.MAX_PLAYERS; other++)
        {
            if (other != player && string.Equals(get(other), name, StringComparison.OrdinalIgnoreCase))
                return $"{get(other)} is player {other + 1} already";
        }
        if (name == defaultName(player)) Settings.DeleteKey(key(player));
        else Settings.SetString(key(player), name);
        Log.Info($"Player {player + 1} is called {name}");
        return null;
    }

    /// <summary>Whether <paramref name="c"/> may be part of a name.</summary>
    public static bool allowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.';

    /// <summary>The name's allowed characters, runs of spaces made one, trimmed and cut to <see cref="MAX_LENGTH"/>.</summary>
    public static string clean(string? raw)
    {
        var name = new StringBuilder();
        foreach (char c in raw ?? "")
        {
            if (!allowed(c) || (c == ' ' && (name.Length == 0 || name[^1] == ' '))) continue;
            name.Append(c);
        }
        var s = name.ToString().Trim();
        return s.Length <= MAX_LENGTH ? s : s[..MAX_LENGTH].TrimEnd();
    }
}
