using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>What a tile of the map is.</summary>
internal enum TileKind
{
    /// <summary>Off the course: walls go along its edges with the fairway.</summary>
    None,
    /// <summary>Flat fairway (also the tee, the cup, bumpers and mirrors stand on one).</summary>
    Floor,
    /// <summary>A slope rising by one level towards <see cref="Tile.Rise"/>.</summary>
    Ramp,
    /// <summary>A flat tile whose one open outer corner is raised, so the ball rides up and back round the bend.</summary>
    Bank,
    /// <summary>A pond: a sunken floor under a water surface and a water volume.</summary>
    Water,
    /// <summary>A solid block the height of a wall filling the tile.</summary>
    Block,
}

/// <summary>A compass direction on the map: north is up the page (+z), east to the right (+x).</summary>
internal enum Compass { North, East, South, West }

/// <summary>One tile of the map; gx runs east from 0, gz north from 0 (the map's last row).</summary>
internal readonly record struct Tile(TileKind Kind, int Level, Compass Rise = Compass.North, char Symbol = '.')
{
    public bool IsCourse => Kind is not (TileKind.None or TileKind.Block);
    public bool HasFloor => Kind is TileKind.Floor or TileKind.Ramp or TileKind.Bank;
}

/// <summary>What a piece of the piece list (or a symbol of the map) puts on the course.</summary>
internal enum PieceKind { Bumper, Mirror, Blade, Slider, Hill, Water, OutOfBounds, Prop }


/// <summary>One placed piece, in the layout's own units: positions relative to the map's south-west corner at level 0.</summary>
internal sealed record PiecePlan(PieceKind Kind, string Label)
{
    public string Name { get; init; } = "";
    /// <summary>Centre of the piece's foot (on the floor under it) or of its volume's floor.</summary>
    public Vector3 Position { get; init; }
    /// <summary>The far end of a slider's travel, on the floor like <see cref="Position"/>.</summary>
    public Vector3 End { get; init; }
    /// <summary>Size of a volume or a box (x, y, z); for a bumper x is the radius, y the height.</summary>
    public Vector3 Size { get; init; }
    /// <summary>Degrees about the vertical (mirrors) or Euler degrees (props).</summary>
    public Vector3 Rotation { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
    public int Layer { get; init; } = Layers.Default;
    public bool HasBox { get; init; }
    public bool IsTrigger { get; init; }
    public Color? Color { get; init; }
    public PhysicMaterial? Material { get; init; }
    /// <summary>A physics material asset to look up when the hole is built, when <see cref="Material"/> is not given.</summary>
    public string? MaterialName { get; init; }
    public float Speed { get; init; }
    /// <summary>Components to add to the piece's object, their field values already read and checked.</summary>
    public IReadOnlyList<ComponentValues> Components { get; init; } = [];
}

/// <summary>A checked hole layout, ready to be built.</summary>
internal sealed class HoleLayoutPlan
{
    public required string File { get; init; }
    /// <summary>The hole's idea in one line ("" when the layout gives none).</summary>
    public string Description { get; init; } = "";
    public required Tile[,] Tiles { get; init; } // [gx, gz]
    public int Columns => Tiles.GetLength(0);
    public int Rows => Tiles.GetLength(1);
    public float TileSize { get; init; } = 2f;
    public float LevelHeight { get; init; } = 0.25f;
    public float WallHeight { get; init; } = 0.5f;
    public float WallThickness { get; init; } = 0.3f;
    public float CupRadius { get; init; } = CourseAssets.CUP_RADIUS;
    public float CupDepth { get; init; } = CourseAssets.CUP_DEPTH;
    public int BankLevels { get; init; } = 1;
    public int WaterLevels { get; init; } = 2;
    public bool CatchBelow { get; init; } = true;
    /// <summary>Trees stand round the course; without them, boulders (a bare world such as the moon).</summary>
    public bool Trees { get; init; } = true;
    public Color? TurfColor { get; init; }
    public Color? BorderColor { get; init; }
    /// <summary>The ground around the course (the green fringe unless a layout gives another, as the moon's grey dust).</summary>
    public Color? GroundColor { get; init; }
    public (int X, int Z) Tee { get; init; }
    public (int X, int Z) Cup { get; init; }
    public List<PiecePlan> Pieces { get; } = [];

    public Tile At(int gx, int gz) => gx >= 0 && gz >= 0 && gx < Columns && gz < Rows ? Tiles[gx, gz] : default;

    /// <summary>The centre of a tile's top at its own level.</summary>
    public Vector3 TileCentre(int gx, int gz) => new((gx + 0.5f) * TileSize, At(gx, gz).Level * LevelHeight, (gz + 0.5f) * TileSize);

    /// <summary>Heights of a tile's corners in levels: south-west, south-east, north-east, north-west.</summary>
    public int[] CornerLevels(int gx, int gz)
    {
        var t = At(gx, gz);
        int l = t.Level;
        switch (t.Kind)
        {
            case TileKind.Ramp:
                return t.Rise switch
                {
                    Compass.North => [l, l, l + 1, l + 1],
                    Compass.South => [l + 1, l + 1, l, l],
                    Compass.East => [l, l + 1, l + 1, l],
                    _ => [l + 1, l, l, l + 1],
                };
            case TileKind.Bank:
                var corners = new[] { l, l, l, l };
                corners[OpenCorner(gx, gz)!.Value] += BankLevels;
                return corners;
            case TileKind.Water:
                return [l - WaterLevels, l - WaterLevels, l - WaterLevels, l - WaterLevels];
            default:
                return [l, l, l, l];
        }
    }

    /// <summary>
    /// The corner (0 SW, 1 SE, 2 NE, 3 NW) of a tile whose three neighbouring tiles around it are all off
    /// the course, when exactly one corner is like that; null otherwise.
    /// </summary>
    public int? OpenCorner(int gx, int gz)
    {
        int? found = null;
        int count = 0;
        for (int c = 0; c < 4; c++)
        {
            int dx = c is 1 or 2 ? 1 : -1, dz = c is 2 or 3 ? 1 : -1;
            if (!At(gx + dx, gz).IsCourse && !At(gx, gz + dz).IsCourse && !At(gx + dx, gz + dz).IsCourse)
            {
                found = c;
                count++;
            }
        }
        return count == 1 ? found : null;
    }
}
