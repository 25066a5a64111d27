using System.Numerics;

namespace MiniGolf.Engine.Tests.Window;

/// <summary>
/// The window draws a surface without shadows only where none can fall; these cases check that it
/// never drops one that would show (a surface under a caster or a patch) and does drop the far ones.
/// </summary>
public sealed class ShadowReachTests
{
    private static Aabb Box(float x0, float y0, float z0, float x1, float y1, float z1) => new(new(x0, y0, z0), new(x1, y1, z1));

    public static TheoryData<string, Aabb, bool> PatchCases => new()
    {
        { "the floor just under the blob", Box(-1, -0.1f, -1, 1, 0, 1), true },
        { "a wall beside the patch's edge", Box(0.5f, -1, -1, 0.6f, 1, 1), true },
        { "the ground far below, past 13 radii", Box(-50, -10, -50, 50, -7, 50), false },
        { "a box beside, past 1.15 radii", Box(0.6f, -1, -1, 3, 0, 1), false },
        { "the blob's own top, against the light", Box(-1, 1.4f, -1, 1, 3, 1), false },
    };

    [Theory]
    [MemberData(nameof(PatchCases))]
    public void A_patch_reaches_along_the_light_from_one_to_thirteen_radii_and_just_past_its_radius_across(string what, Aabb box, bool reached)
    {
        // a blob of radius 0.5 a unit above the floor, the sun straight overhead
        var blob = new Vector4(0, 1, 0, 0.5f);
        Assert.True(ShadowReach.PatchMayShade(blob, -Vector3.UnitY, box) == reached, what);
    }

    public static TheoryData<string, Aabb, bool> SlantedPatchCases => new()
    {
        { "the floor where the light's line comes down", Box(0, -0.1f, -1, 2, 0, 1), true },
        { "the floor further on, where the line has gone below it", Box(2.5f, -0.1f, -1, 5, 0, 1), false },
        { "a wall further on, above where the line runs", Box(4, -0.1f, -1, 4.2f, 6, 1), false },
        { "a wall where the line meets the floor", Box(1, -0.1f, -1, 1.2f, 2, 1), true },
        { "the floor behind the blob, against the light", Box(-3, -0.1f, -1, -1.5f, 0, 1), false },
    };

    [Theory]
    [MemberData(nameof(SlantedPatchCases))]
    public void A_slanted_patch_reaches_a_floor_only_near_where_its_line_comes_down(string what, Aabb box, bool reached)
    {
        // a block of radius 0.8 resting on the floor, centre 0.3 up; the sun comes down at 45 degrees towards +x
        var blob = new Vector4(0, 0.3f, 0, 0.8f);
        Assert.True(ShadowReach.PatchMayShade(blob, Vector3.Normalize(new Vector3(1, -1, 0)), box) == reached, what);
    }

    public static TheoryData<string, Aabb, bool> SunCases => new()
    {
        { "the floor under the casters", Box(-1, 0, -1, 1, 0, 1), true },
        { "ground reaching in under the casters' edge", Box(1.9f, 0, -20, 40, 0, 20), true },
        { "ground within the read's padding of the edge", Box(2.2f, 0, -1, 40, 0, 1), true },
        { "ground beyond the casters' extent", Box(2.5f, 0, -20, 40, 0, 20), false },
        { "a ring piece on the far side", Box(-40, 0, -40, -3, 0, 40), false },
        { "deeper than the map holds", Box(-1, -30, -1, 1, -25, 1), false },
    };

    [Theory]
    [MemberData(nameof(SunCases))]
    public void The_sun_map_shades_only_behind_its_casters_and_within_its_depths(string what, Aabb box, bool reached)
    {
        // the sun overhead at 10 units, looking down on casters 4 units across; the map holds depths 0.05 to 20
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 10, 0), Vector3.Zero, Vector3.UnitZ);
        var map = new ShadowReach.SunMap(view, new Vector2(-2, -2), new Vector2(2, 2), 0.05f, 20f, Pad: 0.3f, []);
        Assert.True(map.MayShade(box) == reached, what);
    }

    public static TheoryData<string, Aabb, bool> CasterCases => new()
    {
        { "the floor under the west post", Box(-2, 0, -0.5f, -1, 0, 0.5f), true },
        { "the floor between the posts", Box(-0.6f, 0, -1, 0.6f, 0, 1), false },
        { "the floor within the read's padding of the east post", Box(0.75f, 0, -1, 0.9f, 0, 1), true },
        { "the post's own side", Box(1, 0, -0.2f, 1.1f, 2, 0.2f), true },
        { "a roof over the west post, nearer the sun than it", Box(-2, 3, -0.5f, -1, 3.1f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(CasterCases))]
    public void The_sun_map_is_read_only_behind_one_of_its_casters(string what, Aabb box, bool reached)
    {
        // the sun overhead at 10 units; two posts 2 units high, at x -2..-1 and 1..2
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 10, 0), Vector3.Zero, Vector3.UnitZ);
        var posts = new List<ShadowReach.Caster>
        {
            ShadowReach.InSunView(Box(-2, 0, -0.2f, -1, 2, 0.2f), view),
            ShadowReach.InSunView(Box(1, 0, -0.2f, 2, 2, 0.2f), view),
        };
        var map = new ShadowReach.SunMap(view, new Vector2(-2, -2), new Vector2(2, 2), 0.05f, 20f, Pad: 0.3f, posts);
        Assert.True(map.MayShadeBehindACaster(box) == reached, what);
    }
}
