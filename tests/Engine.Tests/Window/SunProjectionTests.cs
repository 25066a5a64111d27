using System.Numerics;

namespace MiniGolf.Engine.Tests.Window;

/// <summary>
/// The sun's projection into the shadow map keeps the map's rows along X and its columns along Z on a
/// level floor, so the shadows of walls along X and Z do not step; these cases check that, and that
/// the casters fit in the map.
/// </summary>
public sealed class SunProjectionTests
{
    private static readonly Aabb Course = new(new Vector3(0, 0, 0), new Vector3(12, 1, 20));

    public static TheoryData<string, Vector3> Suns => new()
    {
        { "the course's sun, from the south-east and 42 degrees up", SunFrom(42, 30) },
        { "a low sun from the west", SunFrom(12, -80) },
        { "straight overhead", -Vector3.UnitY },
    };

    private static Vector3 SunFrom(float pitch, float yaw)
    {
        float p = pitch * MathF.PI / 180, y = yaw * MathF.PI / 180;
        return Vector3.Normalize(new Vector3(MathF.Cos(p) * MathF.Sin(y), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(y)));
    }

    [Theory]
    [MemberData(nameof(Suns))]
    public void Rows_follow_X_and_columns_Z_on_a_level_floor_and_the_casters_fit(string sun, Vector3 light)
    {
        float radius = (Course.Size * 0.5f).Length();
        var eye = Course.Center - light * (radius + 2f);
        var fit = SunProjection.Fit(light, Course, eye, 0.05f, 2f * radius + 4f, 1024);
        Assert.True(fit is not null, sun);
        var map = fit!.Value;

        var a = map.Project(new Vector3(1, 0.5f, 3));
        Assert.True(MathF.Abs(map.Project(new Vector3(9, 0.5f, 3)).Y - a.Y) < 1e-5f, $"{sun}: a line along X crosses rows");
        Assert.True(MathF.Abs(map.Project(new Vector3(1, 0.5f, 17)).X - a.X) < 1e-5f, $"{sun}: a line along Z crosses columns");
        var along = map.Project(new Vector3(1, 0.5f, 3) + 2f * light);
        Assert.True(Vector2.Distance(new Vector2(along.X, along.Y), new Vector2(a.X, a.Y)) < 1e-5f, $"{sun}: a point and its shadow fall in different texels");
        Assert.True(along.Z > a.Z, $"{sun}: further along the light is not deeper");
        for (int i = 0; i < 8; i++)
        {
            var c = map.Project(ShadowReach.Corner(Course, i));
            Assert.True(MathF.Abs(c.X) < 1f && MathF.Abs(c.Y) < 1f && MathF.Abs(c.Z) < 1f, $"{sun}: corner {i} lands outside the map at {c}");
        }
        Assert.InRange(map.Texel, 12f / 1024, 20f * 4f / 1024);

        // the same grid as a view for the reach tests: a wall along Z keeps one x, one along X one y, and depth runs down -z
        Vector3 V(Vector3 p) => Vector3.Transform(p, map.View);
        Assert.True(MathF.Abs(V(new Vector3(4, 0.5f, 1)).X - V(new Vector3(4, 0.5f, 19)).X) < 1e-4f, $"{sun}: a wall along Z spreads across the view");
        Assert.True(MathF.Abs(V(new Vector3(1, 0.5f, 7)).Y - V(new Vector3(11, 0.5f, 7)).Y) < 1e-4f, $"{sun}: a wall along X spreads up the view");
        Assert.Equal(-1f, V(eye + light).Z, 3);
    }

    [Fact]
    public void A_level_light_along_X_has_no_such_grid_and_the_plain_view_is_used()
    {
        var eye = Course.Center - Vector3.UnitX * 30f;
        Assert.Null(SunProjection.Fit(Vector3.UnitX, Course, eye, 0.05f, 60f, 1024));
    }
}
