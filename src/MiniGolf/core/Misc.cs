using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// Settings keys of progress (maximum level, start round, gold, start spawner), the platform check,
/// the opponent queries, the font variant for the screen size and a few scene-object conveniences.
/// </summary>
public class Misc : Component
{
    public static readonly string MAX_LEVEL_STR = "XXX_MAXX_LEVEL";
    public static readonly string START_ROUND_STR = "XX_START_ROUND";
    public static readonly string GOLD_STR = "XX_GOLD";
    public static readonly string START_SPAWNER_STR = "XX_START_SPAWNER";

    public static int getGold() => Settings.GetInt(GOLD_STR, 0);

    public static void setGold(int gold) => Settings.SetInt(GOLD_STR, gold);

    public static int getIntValue(string nom) => Settings.GetInt(nom, 0);

    public static void setIntValue(string str, int val) => Settings.SetInt(str, val);

    public static int getStartSpawnerIndex() => Settings.GetInt(START_SPAWNER_STR, 0);

    public static void setStartSpawnerIndex(int startRound) => Settings.SetInt(START_SPAWNER_STR, startRound);

    public static int getStartRound() => Settings.GetInt(START_ROUND_STR, 1);

    public static void setStartRound(int startRound) => Settings.SetInt(START_ROUND_STR, startRound);

    public static int getMaxLevel() => Settings.GetInt(MAX_LEVEL_STR, 1);

    /// <summary>Raises the stored maximum level to <paramref name="maxLevel"/>; false (and no write) when it is not higher.</summary>
    public static bool setMaxLevel(int maxLevel) => raiseMaxLevel(MAX_LEVEL_STR, maxLevel);

    /// <summary>True on phones.</summary>
    public static bool isMobilePlatform() => App.IsPhone;

    /// <summary>The ID of the last other player in the room's list, or 0 when there is none (alone, or no room).</summary>
    public static int getOtherPlayer()
    {
        var client = Net.Client;
        var room = client.CurrentRoom;
        if (room is null) return 0;
        // read every frame by the score card: no iterator
        var players = room.Players;
        int local = client.LocalPlayer.ID, other = 0;
        for (int i = 0; i < players.Count; i++)
            if (players[i].ID != local) other = players[i].ID;
        return other;
    }

    /// <summary>True only in a room with more than one player.</summary>
    public static bool haveOpponent() => Net.Client.CurrentRoom is { PlayerCount: > 1 };

    /// <summary>
    /// The font-name suffix for the screen scalar's x: "_bigger" from 2 up, "_smaller" at exactly 0.5,
    /// otherwise none (the base font).
    /// </summary>
    public static string getPostFix(Vector2 vec)
    {
        if (vec.X >= 2f) return "_bigger";
        if (vec.X == 0.5f) return "_smaller";
        return "";
    }

    /// <summary>
    /// The font at "Fonts/" + <paramref name="fontName"/> + the suffix for the screen scalar (see
    /// <see cref="getPostFix"/>); null when the game has no such font.
    /// </summary>
    public static Font? getFont(string fontName, Vector2 vec) =>
        Font.Find(Font.ResourceFolder + fontName + getPostFix(vec));

    /// <summary>
    /// Gives a text element the variant of its font that suits the screen scalar, with that font's
    /// material. When the variant does not exist the element keeps its font.
    /// </summary>
    public static void changeFont(GuiText? gt, Vector2 vec)
    {
        if (gt is null) return;
        var font = getFont(gt.EffectiveFont.Name, vec);
        if (font is null) return;
        gt.Font = font;
        gt.Material = font.Material;
    }

    /// <summary>Scales a text element's pixel offset by the screen scalar, x by x and y by y.</summary>
    public static void resizeTextElement(GuiText? gt, Vector2 vec)
    {
        if (gt is null) return;
        gt.PixelOffset = new Vector2(gt.PixelOffset.X * vec.X, gt.PixelOffset.Y * vec.Y);
    }

    /// <summary>
    /// Makes a copy of an effect at <paramref name="pos"/> (no rotation) that goes away after
    /// <paramref name="effectTTL"/> seconds of game time. Nothing happens without an effect.
    /// </summary>
    public static void createAndDestroy(Template? effectGO, Vector3 pos, float effectTTL) =>
        Misc2.createAndDestroy(effectGO, pos, effectTTL);

    /// <inheritdoc cref="createAndDestroy(Template?, Vector3, float)"/>
    public static void createAndDestroy(SceneObject? effectGO, Vector3 pos, float effectTTL) =>
        Misc2.createAndDestroy(effectGO, pos, effectTTL);

    /// <summary>
    /// The component of the type named <paramref name="scriptName"/> on the first child of
    /// <paramref name="t1"/>; only that child is looked at. Null when there is no child or no such component.
    /// </summary>
    public static Component? getComponentInChildrenNotSelf(Transform? t1, string scriptName)
    {
        if (t1 is null || t1.ChildCount == 0) return null;
        foreach (var c in t1.Children[0].SceneObject.Components)
            if (!c.IsDestroyed && c.GetType().Name == scriptName) return c;
        return null;
    }

    /// <summary>Switches every direct child of <paramref name="t1"/> on or off (grandchildren keep their own flag).</summary>
    public static void setChildrenActiveRecursively(Transform? t1, bool state)
    {
        if (t1 is null) return;
        foreach (var child in t1.Children.ToArray()) child.SceneObject.SetActive(state);
    }

    /// <summary>The last ID in list order that is not the local player's; 0 when there is none.</summary>
    internal static int lastOtherPlayerID(IEnumerable<int> playerIDs, int localID)
    {
        int other = 0;
        foreach (var id in playerIDs)
            if (id != localID) other = id;
        return other;
    }

    internal static bool raiseMaxLevel(string key, int maxLevel)
    {
        if (Settings.GetInt(key, 1) >= maxLevel) return false;
        Settings.SetInt(key, maxLevel);
        return true;
    }
}
