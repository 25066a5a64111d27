/*
 * Turns a layout's JSON text into a checked HoleLayoutPlan, the data the course is built from.
 * Read loads and parses the text, then hands the root to a Reader, whose Plan method works in a
 * fixed order: the tile map first, then the settings, the checks between neighbouring tiles, the
 * pieces drawn as map symbols, and last the piece list. That order matters because the later steps
 * ask the plan about tiles, levels and sizes. The map is written north row first, but tiles are
 * stored with row 0 at the south, so places are converted on the way in and converted back for
 * messages.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Reads and checks a hole layout file (the format is described on <see cref="HoleLayout"/>). Every
/// fault throws <see cref="HoleLayoutException"/> naming the file, the piece and the field; a layout
/// that reads without one builds without one.
/// </summary>
internal static class HoleLayoutFile
{
    /// <summary>
    /// Layouts are written by hand, so comments and trailing commas are accepted, which strict JSON
    /// would refuse.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Plan refuses a key that is not in this list, so a new setting has to be added here as well
    /// as read in Plan.
    /// </summary>
    private static readonly string[] TopKeys =
    [
        "description", "tiles", "levels", "tileSize", "levelHeight", "wallHeight", "wallThickness", "cupRadius", "cupDepth",
        "bankLevels", "waterDepth", "catchBelow", "trees", "turfColor", "borderColor", "groundColor", "pieces",
    ];

    /// <summary>Reads the layout at <paramref name="path"/>; <paramref name="world"/> supplies assets and templates named by props.</summary>
    public static HoleLayoutPlan Read(string path, World? world)
    {
        // The full path is what messages show, and Bind climbs two folders up from it to find the
        // templates, which a bare relative name would not allow.
        path = Path.GetFullPath(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HoleLayoutException(path, null, null, $"cannot be read: {e.Message}", e);
        }
        JsonElement root;
        try
        {
            // The document is disposed when this block ends. Clone gives the root a life of its
            // own, so the Reader can still use it afterwards.
            using var doc = JsonDocument.Parse(text, Options);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? $" at line {l + 1}" : "";
            throw new HoleLayoutException(path, null, null, $"malformed JSON{line}: {e.Message.Split(" Path:")[0]}", e);
        }
        return new Reader(path, world).Plan(root);
    }

    /// <summary>
    /// One Reader serves one file. It keeps the file's path and its tile map, so that a fault found
    /// deep in a piece or tile can still name where it is.
    /// </summary>
    private sealed class Reader(string file, World? world)
    {
        /// <summary>
        /// Indexed [column, gz], where gz 0 is the south row, the last line of the map. ReadMap
        /// replaces this empty array, and the plan then holds the same array, not a copy.
        /// </summary>
        private Tile[,] _tiles = new Tile[0, 0];
        private int _rows;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)", which
        /// also works inside switch arms and conditional expressions.
        /// </summary>
        private HoleLayoutException Fail(string? piece, string? field, string problem) => new(file, piece, field, problem);

        /// <summary>
        /// Checks the root's keys, reads map and settings into a plan, then checks the tiles and
        /// adds the pieces. The first fault stops the reading, so a caller never receives a
        /// half-filled plan.
        /// </summary>
        public HoleLayoutPlan Plan(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail(null, null, $"a hole layout is an object with a \"tiles\" map, found {Describe(root)}");
            // A misspelt setting is refused here; otherwise its default would quietly be used in
            // its place.
            foreach (var p in root.EnumerateObject())
                if (!TopKeys.Contains(p.Name)) throw Fail(null, p.Name, $"unknown key \"{p.Name}\" (a layout has {string.Join(", ", TopKeys)})");
            if (!root.TryGetProperty("tiles", out var tiles)) throw Fail(null, "tiles", "a layout needs a \"tiles\" map: an array of rows of tile symbols");

            // Read ahead of the other settings because the cup's largest radius depends on the
            // tile size, and the water depth is counted in level heights.
            float tileSize = Number(root, "tileSize", 2f, 0.5f, 50f);
            float levelHeight = Number(root, "levelHeight", 0.25f, 0.05f, 10f);
            // Has to run before the plan is made, since it fills the tile array the plan takes. A
            // missing "levels" is passed as a default element, whose kind is Undefined.
            var (tee, cup) = ReadMap(tiles, root.TryGetProperty("levels", out var levels) ? levels : default);
            // The cup radius may reach 0.45 of a tile, so the cup stays inside its own tile. Water
            // depth is rounded to whole levels and is at least one: 0.5 with a level height of
            // 0.25 gives 2, and 0.05 gives 1. A colour left out stays null, which keeps "not
            // given" apart from a colour that was chosen; the white fallback is never reached
            // here.
            var plan = new HoleLayoutPlan
            {
                File = file,
                Description = Description(root),
                Tiles = _tiles,
                TileSize = tileSize,
                LevelHeight = levelHeight,
                WallHeight = Number(root, "wallHeight", 0.5f, 0.1f, 20f),
                WallThickness = Number(root, "wallThickness", 0.3f, 0.05f, 5f),
                CupRadius = Number(root, "cupRadius", CourseAssets.CUP_RADIUS, 0.05f, tileSize * 0.45f),
                CupDepth = Number(root, "cupDepth", CourseAssets.CUP_DEPTH, 0.1f, 20f),
                BankLevels = (int)Number(root, "bankLevels", 1, 1, 20, whole: true),
                WaterLevels = Math.Max(1, (int)MathF.Round(Number(root, "waterDepth", 0.5f, 0.05f, 20f) / levelHeight)),
                CatchBelow = Bool(root, "catchBelow", true),
                Trees = Bool(root, "trees", true),
                TurfColor = root.TryGetProperty("turfColor", out _) ? ColorOf(root, "turfColor", null, Color.White) : null,
                BorderColor = root.TryGetProperty("borderColor", out _) ? ColorOf(root, "borderColor", null, Color.White) : null,
                GroundColor = root.TryGetProperty("groundColor", out _) ? ColorOf(root, "groundColor", null, Color.White) : null,
                Tee = tee,
                Cup = cup,
            };
            // Works through the plan's own corner and neighbour queries, so it needs the plan
            // filled in, and it comes before the pieces so that they are placed only on a map that
            // passed.
            CheckTiles(plan);
            // Map symbols are added first, so their pieces stand ahead of the listed ones in
            // plan.Pieces.
            AddMapPieces(plan);
            if (root.TryGetProperty("pieces", out var pieces))
            {
                if (pieces.ValueKind != JsonValueKind.Array) throw Fail(null, "pieces", $"expected an array of pieces, found {Describe(pieces)}");
                int i = 0;
                // The index counts from 0 in file order. It appears in fault messages as
                // "pieces[2]" and in the default name of an unnamed piece.
                foreach (var p in pieces.EnumerateArray()) plan.Pieces.Add(ReadPiece(plan, p, i++));
            }
            return plan;
        }

        // ---- the map ----

        private ((int, int) Tee, (int, int) Cup) ReadMap(JsonElement tiles, JsonElement levels)
        {
            // Fills the tile array and returns the tee and cup as (column, gz), already counted
            // from the south, not as the row written in the file.
            var rows = StringRows(tiles, "tiles");
            if (rows.Count == 0) throw Fail(null, "tiles", "the map has no rows");
            // Rows may differ in length. The longest sets the width, and shorter ones count as
            // having empty tiles at their east end.
            int columns = rows.Max(r => r.Length);
            _rows = rows.Count;
            List<string>? levelRows = null;
            // Undefined means the key is absent, and then the whole map lies at level 0. A
            // "levels" written as null is a different kind and is refused by StringRows.
            if (levels.ValueKind != JsonValueKind.Undefined)
            {
                levelRows = StringRows(levels, "levels");
                // Only the number of rows has to agree, because rows are paired by index; a level
                // row may be shorter than its tile row.
                if (levelRows.Count != rows.Count)
                    throw Fail(null, "levels", $"the level map has {levelRows.Count} rows, the tile map {rows.Count}");
            }
            _tiles = new Tile[columns, rows.Count];
            (int, int)? tee = null, cup = null;
            for (int r = 0; r < rows.Count; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    char s = c < rows[r].Length ? rows[r][c] : ' ';
                    // Turns the written row into the stored one: in a map of 4 rows, row 0 becomes
                    // gz 3 and row 3 becomes gz 0, so gz grows northwards with z.
                    int gz = rows.Count - 1 - r;
                    int level = 0;
                    // A space, a '.' or a place beyond the end of the level row leaves the tile at
                    // level 0. Other characters are checked even where the tile itself is empty.
                    if (levelRows is not null && c < levelRows[r].Length && levelRows[r][c] != ' ' && levelRows[r][c] != '.')
                    {
                        char lc = levelRows[r][c];
                        if (lc is < '0' or > '9') throw Fail(TileName(r, c, s), "levels", $"a level is a digit 0 to 9, found '{lc}'");
                        level = lc - '0';
                    }
                    // Tee, cup, bumper and mirror tiles are all plain floor; the symbol kept in
                    // the tile is what AddMapPieces later goes by. An empty tile is the default
                    // value, so a level digit written over it is dropped and it has no symbol.
                    _tiles[c, gz] = s switch
                    {
                        ' ' => default,
                        '.' or 'T' or 'C' or 'o' or '/' or '\\' => new Tile(TileKind.Floor, level, Symbol: s),
                        '^' => new Tile(TileKind.Ramp, level, Compass.North, s),
                        '>' => new Tile(TileKind.Ramp, level, Compass.East, s),
                        'v' => new Tile(TileKind.Ramp, level, Compass.South, s),
                        '<' => new Tile(TileKind.Ramp, level, Compass.West, s),
                        'B' => new Tile(TileKind.Bank, level, Symbol: s),
                        'W' => new Tile(TileKind.Water, level, Symbol: s),
                        '#' => new Tile(TileKind.Block, level, Symbol: s),
                        _ => throw Fail(TileName(r, c, s), "tiles", $"unknown tile symbol '{s}' (tiles: ' ' none, '.' fairway, 'T' tee, 'C' cup, "
                            + "'^' '>' 'v' '<' ramp rising that way, 'B' banked corner, 'W' water, '#' block, 'o' bumper, '/' '\\' mirror)"),
                    };
                    // The scan runs from the north row down and west to east, so the message names
                    // the later of two tees in reading order.
                    if (s == 'T')
                    {
                        if (tee is not null) throw Fail(TileName(r, c, s), "tiles", "a hole has one tee, and this is a second 'T'");
                        tee = (c, gz);
                    }
                    if (s == 'C')
                    {
                        if (cup is not null) throw Fail(TileName(r, c, s), "tiles", "a hole has one cup, and this is a second 'C'");
                        cup = (c, gz);
                    }
                }
            }
            // Can only be known once the whole map has been scanned. After these two tests both
            // values are set, so reading them below cannot fail.
            if (tee is null) throw Fail(null, "tiles", "the map has no tee ('T')");
            if (cup is null) throw Fail(null, "tiles", "the map has no cup ('C')");
            return (tee.Value, cup.Value);
        }

        /// <summary>
        /// Holds the rules that depend on a tile's neighbours, which ReadMap cannot test while the
        /// map is still being filled.
        /// </summary>
        private void CheckTiles(HoleLayoutPlan plan)
        {
            for (int gx = 0; gx < plan.Columns; gx++)
                for (int gz = 0; gz < plan.Rows; gz++)
                {
                    // OpenCorner gives null when no single corner qualifies, and then there is no
                    // telling which corner the bank should raise.
                    var t = plan.At(gx, gz);
                    if (t.Kind == TileKind.Bank && plan.OpenCorner(gx, gz) is null)
                        throw Fail(TileAt(gx, gz), "tiles", "a banked corner needs exactly one corner with no fairway on its three sides");
                }
            var (cx, cz) = plan.Cup;
            // Only the four tiles that share a side with the cup are tested, not the diagonal
            // ones. With the cup at the map's border this asks the plan for a tile off the map, so
            // At has to answer for such places too.
            foreach (var (dx, dz) in Sides)
            {
                var n = plan.At(cx + dx, cz + dz);
                if (!n.IsCourse) continue;
                if (n.Kind != TileKind.Floor || n.Level != plan.At(cx, cz).Level)
                    throw Fail(TileAt(cx + dx, cz + dz), "tiles", "the tiles beside the cup must be flat fairway at the cup's level");
            }
            // Two tiles that share an edge must not cross each other's height along it.
            for (int gx = 0; gx < plan.Columns; gx++)
                for (int gz = 0; gz < plan.Rows; gz++)
                {
                    if (!plan.At(gx, gz).IsCourse) continue;
                    // Looking only east and north visits each shared edge once; the west and south
                    // edges are met from the neighbouring tile.
                    foreach (var side in new[] { Compass.East, Compass.North })
                    {
                        var (nx, nz) = side == Compass.East ? (gx + 1, gz) : (gx, gz + 1);
                        if (!plan.At(nx, nz).IsCourse) continue;
                        // Both pairs run the same way along the edge, so a0 meets b0 and a1 meets
                        // b1. The product is negative only when one tile is higher at one end and
                        // lower at the other. A '^' with a 'v' to its east, both at level 0, gives
                        // (0, 1) against (1, 0): -1 times 1, refused. Flat floor at level 0 beside
                        // that '^' gives 0 and passes as a drop-off.
                        var (a0, a1) = EdgeLevels(plan, gx, gz, side);
                        var (b0, b1) = EdgeLevels(plan, nx, nz, Opposite(side));
                        if ((a0 - b0) * (a1 - b1) < 0)
                            throw Fail(TileAt(nx, nz), "levels", $"this tile and {TileAt(gx, gz)} cross each other's height along their shared edge");
                    }
                }
        }

        /// <summary>
        /// Adds the bumper and mirror pieces drawn in the map, in reading order from the north row.
        /// Names use the stored row and labels the written one: in a map of 4 rows, an 'o' at row
        /// 2, column 2 is named "Bumper 2,1".
        /// </summary>
        private void AddMapPieces(HoleLayoutPlan plan)
        {
            for (int gz = plan.Rows - 1; gz >= 0; gz--)
                for (int gx = 0; gx < plan.Columns; gx++)
                {
                    var t = plan.At(gx, gz);
                    var foot = plan.TileCentre(gx, gz);
                    switch (t.Symbol)
                    {
                        // A bumper's Size carries its radius in X and its height in Y, with Z left
                        // at 0. The radius is 0.15 of a tile, which is 0.3 for a tile of 2.
                        case 'o':
                            plan.Pieces.Add(new PiecePlan(PieceKind.Bumper, TileAt(gx, gz))
                            {
                                Name = $"Bumper {gx},{gz}", Position = foot, Size = new Vector3(plan.TileSize * 0.15f, plan.WallHeight, 0), Layer = Layers.PaperMache,
                            });
                            break;
                        case '/':
                        case '\\':
                            // The length is about the tile's diagonal, the square root of 2 times
                            // its side, so the piece reaches from corner to corner: 2.82 for a
                            // tile of 2. Length lies along Z, and the turn of 45 or -45 degrees
                            // sets which diagonal it follows.
                            plan.Pieces.Add(new PiecePlan(PieceKind.Mirror, TileAt(gx, gz))
                            {
                                Name = $"Mirror {gx},{gz}", Position = foot, Rotation = new Vector3(0, t.Symbol == '/' ? 45 : -45, 0),
                                Size = new Vector3(plan.WallThickness, plan.WallHeight, plan.TileSize * 1.41f), Layer = Layers.Triangle,
                            });
                            break;
                    }
                }
        }

        // ---- the piece list ----

        private static readonly string[] Kinds = ["bumper", "mirror", "blade", "slider", "hill", "water", "outOfBounds", "prop"];

        /// <summary>
        /// Checks the kind, then the field names, then the values, so a message can speak of the
        /// kind as early as possible. Sizes left out are mostly scaled from the tile size and the
        /// wall's height and thickness.
        /// </summary>
        private PiecePlan ReadPiece(HoleLayoutPlan plan, JsonElement def, int index)
        {
            var label = $"pieces[{index}]";
            if (def.ValueKind != JsonValueKind.Object) throw Fail(label, null, $"expected a piece {{ \"kind\": ..., ... }}, found {Describe(def)}");
            if (!def.TryGetProperty("kind", out var kindJson) || kindJson.ValueKind != JsonValueKind.String)
                throw Fail(label, "kind", $"a piece needs a \"kind\": one of {string.Join(", ", Kinds)}");
            var kind = kindJson.GetString()!;
            if (!Kinds.Contains(kind)) throw Fail(label, "kind", $"unknown kind \"{kind}\" (kinds: {string.Join(", ", Kinds)})");
            // From here on messages read like "pieces[2] (bumper)"; before this the kind is not
            // known to be valid.
            label = $"{label} ({kind})";
            // These lists have to match what the cases below read: a field read there but not
            // named here is refused before it gets that far. The last arm is "prop", since unknown
            // kinds have already been turned away.
            string[] allowed = kind switch
            {
                "bumper" => ["at", "radius", "height"],
                "mirror" => ["at", "angle", "length", "thickness", "height"],
                "blade" => ["at", "length", "thickness", "height", "rotateSpeed"],
                "slider" => ["from", "to", "speed", "size", "color"],
                "hill" => ["from", "to", "height", "friction", "bounciness", "rolling", "material", "color"],
                "water" => ["from", "to", "height"],
                "outOfBounds" => ["from", "to", "height", "color"],
                _ => ["at", "height", "rotation", "scale", "layer", "box", "trigger", "color", "components"],
            };
            foreach (var p in def.EnumerateObject())
                if (p.Name != "kind" && p.Name != "name" && !allowed.Contains(p.Name))
                    throw Fail(label, p.Name, $"unknown field \"{p.Name}\" (a {kind} has name, {string.Join(", ", allowed)})");
            // An empty name is refused, not replaced. Without the key the name is the kind with
            // its first letter raised and the index, such as "OutOfBounds 3".
            string name = def.TryGetProperty("name", out var n)
                ? (n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } s ? s : throw Fail(label, "name", $"expected a name, found {Describe(n)}"))
                : $"{char.ToUpperInvariant(kind[0])}{kind[1..]} {index}";
            float T = plan.TileSize;
            switch (kind)
            {
                case "bumper":
                    return new PiecePlan(PieceKind.Bumper, label)
                    {
                        Name = name, Position = Cell(plan, def, "at", label, required: true),
                        Size = new Vector3(Number(def, "radius", T * 0.15f, 0.05f, T * 2, label), Number(def, "height", plan.WallHeight, 0.05f, 20f, label), 0),
                        Layer = Layers.PaperMache,
                    };
                case "mirror":
                    // Size is thickness, height, length, so at angle 0 the piece runs north and
                    // south. The default length is 0.9 of a tile, 1.8 for a tile of 2, which is
                    // shorter than the 2.82 of a mirror drawn in the map.
                    return new PiecePlan(PieceKind.Mirror, label)
                    {
                        Name = name, Position = Cell(plan, def, "at", label, required: true), Rotation = new Vector3(0, Number(def, "angle", 45f, -360f, 360f, label), 0),
                        Size = new Vector3(Number(def, "thickness", plan.WallThickness, 0.05f, T, label), Number(def, "height", plan.WallHeight, 0.05f, 20f, label),
                            Number(def, "length", T * 0.9f, 0.1f, T * 20, label)),
                        Layer = Layers.Triangle,
                    };
                case "blade":
                    // Here the length is in X and the thickness in Z, the other way round from a
                    // mirror. With the default settings a blade is 1.6 long, 0.375 high and 0.18
                    // thick. The speed may be negative.
                    return new PiecePlan(PieceKind.Blade, label)
                    {
                        Name = name, Position = Cell(plan, def, "at", label, required: true),
                        Size = new Vector3(Number(def, "length", T * 0.8f, 0.1f, T * 20, label), Number(def, "height", plan.WallHeight * 0.75f, 0.05f, 20f, label),
                            Number(def, "thickness", plan.WallThickness * 0.6f, 0.05f, T, label)),
                        Speed = Number(def, "rotateSpeed", 120f, -10000f, 10000f, label),
                        Layer = Layers.Wall,
                        Components = OptionalComponent("SpinBlade", label),
                    };
                case "slider":
                    {
                        var from = Cell(plan, def, "from", label, required: true);
                        var to = Cell(plan, def, "to", label, required: true);
                        // Cell accepts fractions, so this compares the computed spots and not the
                        // tiles: [1, 2] and [1.5, 2] count as different.
                        if (from == to) throw Fail(label, "to", "a slider needs two different tiles to go between");
                        // Heights are products of a level and the level height, at least about
                        // 0.05 apart for different levels, so the small tolerance only absorbs
                        // rounding.
                        if (MathF.Abs(from.Y - to.Y) > 1e-4f) throw Fail(label, "to", "a slider goes between two tiles of the same level");
                        var size = def.TryGetProperty("size", out var zj) ? Vec(zj, 3, label, "size") : new Vector3(T * 0.9f, plan.WallHeight, T * 0.45f);
                        // Vec sets no range, so a zero or negative side has to be caught here.
                        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw Fail(label, "size", "a slider needs a positive size on every axis");
                        return new PiecePlan(PieceKind.Slider, label)
                        {
                            Name = name, Position = from, End = to, Size = size, Layer = Layers.Wall,
                            Speed = Number(def, "speed", 2f, 0.01f, 100f, label),
                            Color = def.TryGetProperty("color", out _) ? ColorOf(def, "color", label, Color.White) : null,
                        };
                    }
                case "hill":
                    {
                        var (pos, size) = Area(plan, def, label, Number(def, "height", 0.9f, 0.1f, 50f, label));
                        // There are three ways out of this step: no field gives the name "Hill",
                        // "material" gives another name, and any of the three numbers gives a new
                        // material and no name.
                        PhysicMaterial? material = null;
                        string? materialName = "Hill";
                        if (def.TryGetProperty("material", out var mj))
                        {
                            if (def.TryGetProperty("friction", out _) || def.TryGetProperty("bounciness", out _) || def.TryGetProperty("rolling", out _))
                                throw Fail(label, "material", "give either a material's name or its friction, bounciness and rolling friction, not both");
                            materialName = mj.ValueKind == JsonValueKind.String && mj.GetString() is { Length: > 0 } m ? m : throw Fail(label, "material", $"expected the name of a physics material, found {Describe(mj)}");
                            // The name can be looked up only when there is a world; without one it
                            // goes into the plan unchecked.
                            if (world is not null && !world.Assets.TryGet<PhysicMaterial>(materialName, out _))
                                throw Fail(label, "material", $"there is no physics material named \"{materialName}\"");
                        }
                        else if (def.TryGetProperty("friction", out _) || def.TryGetProperty("bounciness", out _) || def.TryGetProperty("rolling", out _))
                        {
                            // the ball takes this material on the hill: without a friction of its own it slides
                            // without grip as it does on the turf, and "rolling" slows it as the hill's grip
                            float friction = Number(def, "friction", 0f, 0f, 10f, label);
                            // The one friction value fills both friction arguments. Writing
                            // "friction": 0 is not the same as leaving it out: the number is
                            // equal, but the combine mode is Average when the key is present and
                            // Minimum when it is absent.
                            material = new PhysicMaterial("Hill " + index, friction, friction, Number(def, "bounciness", 0f, 0f, 1f, label), Number(def, "rolling", 0f, 0f, 10f, label))
                            {
                                FrictionCombine = def.TryGetProperty("friction", out _) ? PhysicMaterialCombine.Average : PhysicMaterialCombine.Minimum,
                            };
                            // Clearing the name keeps to the rule that a hill carries either a
                            // material or a material's name, never both.
                            materialName = null;
                        }
                        return new PiecePlan(PieceKind.Hill, label)
                        {
                            Name = name, Position = pos, Size = size, HasBox = true, IsTrigger = true, Material = material, MaterialName = materialName,
                            Color = def.TryGetProperty("color", out _) ? ColorOf(def, "color", label, Color.White) : null,
                            Components = OptionalComponent("HillTrigger", label),
                        };
                    }
                case "water":
                case "outOfBounds":
                    {
                        var (pos, size) = Area(plan, def, label, Number(def, "height", 1f, 0.1f, 50f, label));
                        // Both kinds use the same WaterTrigger component and differ in piece kind,
                        // layer and colour. Water takes the course's water colour, and a "color"
                        // field on it was already refused by the list of allowed fields.
                        return new PiecePlan(kind == "water" ? PieceKind.Water : PieceKind.OutOfBounds, label)
                        {
                            Name = name, Position = pos, Size = size, HasBox = true, IsTrigger = true, Layer = kind == "water" ? Layers.Water : Layers.Default,
                            Color = kind == "water" ? CourseLooks.Water : def.TryGetProperty("color", out _) ? ColorOf(def, "color", label, Color.White) : null,
                            Components = OptionalComponent("WaterTrigger", label),
                        };
                    }
                default:
                    {
                        // A prop without "at" starts from the course's own origin, its south-west
                        // corner at level 0, which suits pieces that only carry components.
                        var pos = def.TryGetProperty("at", out _) ? Cell(plan, def, "at", label, required: true) : Vector3.Zero;
                        // The height counts from the tile's floor: at level 1 with a level height
                        // of 0.25, a height of 0.5 puts the prop at 0.75.
                        pos.Y += Number(def, "height", 0f, -100f, 100f, label);
                        // Null records that no box was asked for. The plan then has HasBox false,
                        // and its Size of one is only a filler.
                        var box = def.TryGetProperty("box", out var b) ? Vec(b, 3, label, "box") : (Vector3?)null;
                        if (box is { } bs && (bs.X <= 0 || bs.Y <= 0 || bs.Z <= 0)) throw Fail(label, "box", "a box needs a positive size on every axis");
                        int layer = Layers.Default;
                        if (def.TryGetProperty("layer", out var lj))
                        {
                            // A value that is not a string becomes -1, so the single test below
                            // refuses it together with unknown layer names.
                            layer = lj.ValueKind == JsonValueKind.String ? Layers.NameToLayer(lj.GetString()!) : -1;
                            if (layer < 0) throw Fail(label, "layer", $"unknown layer {Describe(lj)} (layers such as \"Default\", \"Wall\", \"PaperMache\", \"triangle\", \"Water\")");
                        }
                        var scale = Vector3.One;
                        // One number scales all axes alike and is held to a range; otherwise three
                        // numbers are expected, one for each axis.
                        if (def.TryGetProperty("scale", out var sj))
                            scale = sj.ValueKind == JsonValueKind.Number ? new Vector3(Number(def, "scale", 1f, 0.001f, 1000f, label)) : Vec(sj, 3, label, "scale");
                        return new PiecePlan(PieceKind.Prop, label)
                        {
                            Name = name, Position = pos, Layer = layer, Scale = scale,
                            Rotation = def.TryGetProperty("rotation", out var rj) ? Vec(rj, 3, label, "rotation") : Vector3.Zero,
                            HasBox = box is not null, Size = box ?? Vector3.One, IsTrigger = Bool(def, "trigger", false, label),
                            Color = def.TryGetProperty("color", out _) ? ColorOf(def, "color", label, Color.White) : null,
                            Components = Components(def, label),
                        };
                    }
            }
        }

        /// <summary>A component of the pieces that the hole still works without: none (and a note in the log when built) when no such type is registered.</summary>
        private IReadOnlyList<ComponentValues> OptionalComponent(string type, string label) =>
            ComponentTypes.TryFind(type, out _, out _) ? [Bind(type, default, label, "type")] : [];

        /// <summary>
        /// Reads a prop's component list in file order. Unlike the built-in pieces' components,
        /// which are skipped when their type is not registered, each entry here goes straight to
        /// Bind.
        /// </summary>
        private List<ComponentValues> Components(JsonElement def, string label)
        {
            if (!def.TryGetProperty("components", out var list)) return [];
            if (list.ValueKind != JsonValueKind.Array) throw Fail(label, "components", $"expected an array of components, found {Describe(list)}");
            var result = new List<ComponentValues>();
            int i = 0;
            foreach (var c in list.EnumerateArray())
            {
                // The index moves on here, before any check can throw, and "at" keeps this entry's
                // own number for the messages, as in "components[0].type".
                var at = $"components[{i++}]";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var tj) || tj.ValueKind != JsonValueKind.String)
                    throw Fail(label, at, "a component is { \"type\": class name, \"fields\": { name: value } }");
                foreach (var p in c.EnumerateObject())
                    if (p.Name is not ("type" or "fields")) throw Fail(label, $"{at}.{p.Name}", $"unknown key \"{p.Name}\" (a component has \"type\" and \"fields\")");
                // A missing "fields" is passed as a default element, the same value
                // OptionalComponent uses for a component with nothing to set.
                result.Add(Bind(tj.GetString()!, c.TryGetProperty("fields", out var fj) ? fj : default, label, $"{at}.type"));
            }
            return result;
        }

        /// <summary>
        /// Reads a component's fields through the scene files' binder; its faults name this layout, the piece
        /// and the field. Templates named by fields are the world's, or files in Content/Templates beside Content/Holes.
        /// </summary>
        private ComponentValues Bind(string type, JsonElement fields, string label, string typeField)
        {
            // Climbs from the layout to the folder above its own: Content/Holes/hole2.json gives
            // Content. Close to a drive's root there may be no such folder, and "." is used.
            var content = Path.GetDirectoryName(Path.GetDirectoryName(file)) ?? ".";
            try { return ComponentValues.Read(type, fields, world, file, label, new SceneFileLoader(content)); }
            catch (SceneFileException e)
            {
                // When the binder names the type itself as the faulty field, the message points at
                // the place where the type was written; otherwise it names the component's field.
                // The binder's exception is kept as the inner one.
                throw new HoleLayoutException(file, label, e.Field == type ? typeField : e.Field, e.Problem, e);
            }
        }

        // ---- places on the map ----

        /// <summary>[column, row] as written in the map (row 0 the first line): the centre of that tile, on its floor.</summary>
        private Vector3 Cell(HoleLayoutPlan plan, JsonElement def, string key, string label, bool required)
        {
            // Gives a spot in the course's own space. Fractions are allowed, so a piece can stand
            // between tile centres; Area, by contrast, insists on whole tiles.
            if (!def.TryGetProperty(key, out var v))
            {
                if (required) throw Fail(label, key, "needs a tile [column, row] as written in the map (row 0 the first line)");
                return Vector3.Zero;
            }
            var f = Floats(v, 2, label, key);
            // Whole numbers are tile centres, so the map reaches half a tile beyond the first and
            // last: -0.5 is the west edge, where x comes out as 0.
            if (f[0] < -0.5f || f[0] > plan.Columns - 0.5f || f[1] < -0.5f || f[1] > plan.Rows - 0.5f)
                throw Fail(label, key, $"[{F(f[0])}, {F(f[1])}] is off the map ({plan.Columns} columns, {plan.Rows} rows, counted from 0)");
            // Finds the tile whose level gives the height. Rounding sends halves to the even
            // number, so on a map 4 columns wide 3.5 becomes 4, and the clamp brings it back to 3.
            int gx = Math.Clamp((int)MathF.Round(f[0]), 0, plan.Columns - 1);
            int gz = plan.Rows - 1 - Math.Clamp((int)MathF.Round(f[1]), 0, plan.Rows - 1);
            var t = plan.At(gx, gz);
            // In a map of 4 rows with tiles of 2, [1, 2] gives x = 1.5 * 2 = 3 and z = (4 - 2 -
            // 0.5) * 2 = 3. The height is the tile's level alone, so on a ramp it is that of the
            // low end.
            return new Vector3((f[0] + 0.5f) * plan.TileSize, t.Level * plan.LevelHeight, (plan.Rows - f[1] - 0.5f) * plan.TileSize);
        }

        /// <summary>"from" and "to" tiles (inclusive, either order): the centre of the area's floor and the volume's size.</summary>
        private (Vector3 Position, Vector3 Size) Area(HoleLayoutPlan plan, JsonElement def, string label, float height)
        {
            // Reads one end of the area as a whole tile and returns it as column and stored row,
            // counted from the south.
            int[] Corner(string key)
            {
                if (!def.TryGetProperty(key, out var v)) throw Fail(label, key, "needs a tile [column, row] as written in the map (row 0 the first line)");
                var f = Floats(v, 2, label, key);
                if (f[0] != MathF.Floor(f[0]) || f[1] != MathF.Floor(f[1])) throw Fail(label, key, "a tile's column and row are whole numbers");
                if (f[0] < 0 || f[0] >= plan.Columns || f[1] < 0 || f[1] >= plan.Rows)
                    throw Fail(label, key, $"[{F(f[0])}, {F(f[1])}] is off the map ({plan.Columns} columns, {plan.Rows} rows, counted from 0)");
                return [(int)f[0], plan.Rows - 1 - (int)f[1]];
            }
            var a = Corner("from");
            var b = Corner("to");
            // Sorting each axis by itself lets "from" and "to" be any two opposite corners of the
            // area.
            int x0 = Math.Min(a[0], b[0]), x1 = Math.Max(a[0], b[0]), z0 = Math.Min(a[1], b[1]), z1 = Math.Max(a[1], b[1]);
            // Corner levels are used, not tile levels, so the raised ends of ramps and banks
            // count. The area holds at least one tile, so both starting values are replaced.
            int low = int.MaxValue, high = int.MinValue;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    foreach (var l in plan.CornerLevels(x, z)) { low = Math.Min(low, l); high = Math.Max(high, l); }
            // The volume starts 0.25 units under the lowest corner and ends the given height above
            // the highest. With levels 0 to 1 at 0.25 each and a height of 0.9 it runs from -0.25
            // to 1.15, which is 1.4 high.
            float T = plan.TileSize, bottom = low * plan.LevelHeight - 0.25f, top = high * plan.LevelHeight + height;
            // Both end tiles count, hence the + 1: columns 2 to 4 with tiles of 2 give a centre at
            // x = 7 and a width of 6, from 4 to 10. The position is the middle of the bottom face,
            // not of the box.
            return (new Vector3((x0 + x1 + 1) * 0.5f * T, bottom, (z0 + z1 + 1) * 0.5f * T), new Vector3((x1 - x0 + 1) * T, top - bottom, (z1 - z0 + 1) * T));
        }

        // ---- values ----

        private float Number(JsonElement obj, string key, float fallback, float min, float max, string? label = null, string prefix = "", bool whole = false)
        {
            // The fallback is returned without a range check, so callers must pass a default that
            // makes sense by itself.
            if (!obj.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) throw Fail(label, prefix + key, $"expected a number, found {Describe(v)}");
            if (whole && d != Math.Floor(d)) throw Fail(label, prefix + key, $"expected a whole number, found {v.GetRawText()}");
            // The message quotes the number as it was written in the file, not as it was parsed.
            if (d < min || d > max) throw Fail(label, prefix + key, $"{v.GetRawText()} is outside {F(min)} to {F(max)}");
            return (float)d;
        }

        /// <summary>The hole's idea in one line, for the course's authors and its tests; none is "".</summary>
        private string Description(JsonElement root)
        {
            if (!root.TryGetProperty("description", out var v)) return "";
            if (v.ValueKind != JsonValueKind.String) throw Fail(null, "description", $"expected a line of text, found {Describe(v)}");
            // Trimmed first, so a line break at either end does no harm and only one inside the
            // text is refused. A blank description is a fault, while a missing one is "".
            var text = v.GetString()!.Trim();
            if (text.Length == 0 || text.Contains('\n')) throw Fail(null, "description", "a hole's description is one line of text");
            return text;
        }

        private bool Bool(JsonElement obj, string key, bool fallback, string? label = null)
        {
            if (!obj.TryGetProperty(key, out var v)) return fallback;
            // Only JSON's own true and false count; the string "true" or the number 1 is refused.
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail(label, key, $"expected true or false, found {Describe(v)}");
        }

        /// <summary>
        /// The fallback stands in for a missing key only; a colour that is present but malformed is
        /// a fault.
        /// </summary>
        private Color ColorOf(JsonElement obj, string key, string? label, Color fallback) =>
            obj.TryGetProperty(key, out var v) ? ColorValue(v, label, key) : fallback;

        private Color ColorValue(JsonElement v, string? label, string field)
        {
            // An array of three is read as red, green and blue. Anything else is asked for as four
            // numbers, so a value of the wrong shape fails in the reader.
            var f = Floats(v, v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3 ? 3 : 4, label, field);
            if (f.Any(x => x < 0 || x > 1)) throw Fail(label, field, "colour parts go from 0 to 1");
            // A colour given without a fourth part gets an alpha of 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }

        /// <summary>
        /// Reads three elements whatever the count, so the count passed in has to be at least 3.
        /// </summary>
        private Vector3 Vec(JsonElement v, int count, string? label, string field)
        {
            var f = Floats(v, count, label, field);
            return new Vector3(f[0], f[1], f[2]);
        }

        private float[] Floats(JsonElement v, int count, string? label, string field)
        {
            // Uses the scene files' number reader, so vectors are written alike in both kinds of
            // file. Its FormatException knows nothing of the layout, so it is turned into a fault
            // that names the piece and field.
            try { return SceneValueConverters.ReadFloats(v, count); }
            catch (FormatException e) { throw Fail(label, field, e.Message); }
        }

        private List<string> StringRows(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(null, field, $"expected an array of rows (strings), found {Describe(v)}");
            var rows = new List<string>();
            foreach (var r in v.EnumerateArray())
            {
                // The count of rows taken so far is also the index of this one, so the message can
                // say "tiles[2]".
                if (r.ValueKind != JsonValueKind.String) throw Fail(null, $"{field}[{rows.Count}]", $"expected a row of symbols (a string), found {Describe(r)}");
                rows.Add(r.GetString()!);
            }
            return rows;
        }

        /// <summary>
        /// Takes the row as written in the file, with 0 the first line, so an author can find the
        /// tile by counting.
        /// </summary>
        private static string TileName(int row, int column, char symbol) => $"tiles row {row}, column {column} ('{symbol}')";

        /// <summary>
        /// Turns a stored row back into the written one, undoing ReadMap's flip. An empty tile has
        /// no symbol and is shown as a space. The place must lie on the map, since the array is
        /// read directly.
        /// </summary>
        private string TileAt(int gx, int gz) => TileName(_rows - 1 - gz, gx, _tiles[gx, gz].Symbol == default ? ' ' : _tiles[gx, gz].Symbol);
    }

    /// <summary>
    /// Steps in (column, gz) to the east, west, north and south neighbours.
    /// </summary>
    internal static readonly (int, int)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>
    /// Relies on the Compass values running round the circle from 0 to 3, so that two steps on is
    /// the opposite side and the remainder brings the last two back to the start.
    /// </summary>
    internal static Compass Opposite(Compass c) => (Compass)(((int)c + 2) % 4);

    /// <summary>Levels at the two ends of a tile's edge on one side, ordered west to east or south to north.</summary>
    internal static (int, int) EdgeLevels(HoleLayoutPlan plan, int gx, int gz, Compass side)
    {
        // The corners go round the tile, so the north and west edges are picked in reverse to keep
        // the promised order. For a '^' at level 0 the corners are 0, 0, 1, 1, and its east edge
        // is (0, 1).
        var c = plan.CornerLevels(gx, gz); // SW, SE, NE, NW
        return side switch
        {
            Compass.North => (c[3], c[2]),
            Compass.South => (c[0], c[1]),
            Compass.East => (c[1], c[2]),
            _ => (c[0], c[3]),
        };
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point, as in the JSON, whatever the
    /// machine's language.
    /// </summary>
    private static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Words a value for the "found ..." part of messages. Text and numbers are quoted, while
    /// arrays and objects are only named, so a large one cannot flood the message.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
