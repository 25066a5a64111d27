namespace MiniGolf.BallFeel;

/// <summary>
/// The small holes the feel is measured on (tiles 2 units square, the layouts' default sizes: walls 0.5
/// high, levels 0.25 apart, the cup 0.4 in radius). The map's first row is the north (+z) end.
/// </summary>
public static class Layouts
{
    /// <summary>A flat fairway 10 wide and 68 long; the tee at (5, 1) faces north, the cup is far off to the side at (9, 67).</summary>
    public static readonly string Flat = Map(Enumerable.Repeat(".....", 32).Prepend("....C").Append("..T..").ToArray());

    /// <summary>A flat square 18 on a side fenced by walls: the tee in the middle at (9, 9), the cup in the north-west corner.</summary>
    public static readonly string Box = Map(Enumerable.Repeat(".........", 7).Prepend("C........").Append("....T....").ToArray());

    /// <summary>A flat fairway 10 wide and 68 long with the cup at (5, 9), so a putt that misses runs out long before the far wall; the tee at (5, 1).</summary>
    public static readonly string Cup = Map(Enumerable.Repeat(".....", 29).Concat(["..C..", ".....", ".....", ".....", "..T.."]).ToArray());

    /// <summary>
    /// A ramp one level (0.25) high across a fairway 10 wide: flat approach from z = 0 to 20, the ramp from
    /// 20 to 22, the upper level from 22 to 52 (long enough that a hard climb runs out up there) with the
    /// cup at its far corner (9, 51).
    /// </summary>
    public static readonly string Ramp = Climb(1);

    /// <summary>Two ramps in a row, 0.5 high in all: flat approach from z = 0 to 20, the ramps from 20 to 24, the upper level from 24 to 54.</summary>
    public static readonly string DoubleRamp = Climb(2);

    private static string Climb(int ramps)
    {
        var tiles = new List<string> { "....C" };
        var levels = new List<string> { new((char)('0' + ramps), 5) };
        for (int i = 1; i < 15; i++) { tiles.Add("....."); levels.Add(new((char)('0' + ramps), 5)); }
        for (int i = ramps - 1; i >= 0; i--) { tiles.Add("^^^^^"); levels.Add(new((char)('0' + i), 5)); }
        for (int i = 0; i < 9; i++) { tiles.Add("....."); levels.Add("00000"); }
        tiles.Add("..T..");
        levels.Add("00000");
        return Map([.. tiles], [.. levels]);
    }

    /// <summary>
    /// A bend to the right round a banked corner: a lane 2 wide runs north from the tee at (1, 1) to the
    /// corner tile at (1, 11), whose north-west corner is raised, then east to the cup.
    /// </summary>
    public static readonly string Bend = Map(["B....C", ".     ", ".     ", ".     ", ".     ", "T     "]);

    /// <summary>A mirror piece ('/') in the middle of the box: a ball from the tee running north meets it at 45°.</summary>
    public static readonly string Mirror = Map(Enumerable.Repeat(".........", 3).Prepend("C........").Append("..../....").Concat(Enumerable.Repeat(".........", 3)).Append("....T....").ToArray());

    /// <summary>A fairway 10 wide and 24 long with a spinning blade across its middle (tile [2, 6], about z = 11); the tee at (5, 1).</summary>
    public static readonly string Blade = Map(Enumerable.Repeat(".....", 11).Prepend("....C").Append("..T..").ToArray())
        .Replace("] }", "],\n  \"pieces\": [ { \"kind\": \"blade\", \"at\": [2, 6], \"rotateSpeed\": 90 } ] }");

    private static string Map(string[] tiles, string[]? levels = null)
    {
        static string Rows(string[] r) => string.Join(",\n    ", r.Select(x => "\"" + x + "\""));
        return levels is null
            ? $"{{ \"tiles\": [\n    {Rows(tiles)}\n  ] }}"
            : $"{{ \"tiles\": [\n    {Rows(tiles)}\n  ],\n  \"levels\": [\n    {Rows(levels)}\n  ] }}";
    }
}
