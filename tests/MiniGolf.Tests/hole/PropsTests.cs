/*
 * Runs course prop components in a small headless world and checks what they do to transforms,
 * velocities and the list of objects. Most tests build objects through Make, or through the host's
 * Build when two must be linked, step a set number of frames and then read the result. The
 * spawning tests hand over Marker templates, so a copy can be found by its name. xUnit makes a new
 * instance for each test case, so no world or object carries over between cases.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.hole;

/// <summary>The course props' own rules, each on a few objects built in code (no hole around them).</summary>
public class PropsTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. The expected values rest on it: 25 frames are 0.5 s and 50 are 1 s.
    /// </summary>
    private const float Step = 0.02f;
    private readonly HeadlessHost _host = new(new WorldOptions { Log = new MemoryLog() }) { FrameDelta = Step };

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>
    /// Creates one object and lets setUp add and configure its components inside the same Build,
    /// before the test steps any frame. The reference is handed out through the captured local,
    /// which is why it starts as null.
    /// </summary>
    private SceneObject Make(string name, Action<SceneObject> setUp)
    {
        SceneObject made = null!;
        _host.Build(w =>
        {
            made = w.CreateObject(name);
            setUp(made);
        });
        return made;
    }

    /// <summary>
    /// A template that makes a bare object. The name goes to both the template and its copy, so it
    /// serves World.Find as well as a check on the chosen template. Without a rotation the new
    /// object keeps its own.
    /// </summary>
    private static Template Marker(string name, Quaternion? rotation = null) => new CodeTemplate(name, w =>
    {
        var o = w.CreateObject(name);
        if (rotation is { } r) o.Transform.Rotation = r;
        return o;
    });

    // ---- MaxVelocity ----

    [Theory]
    [InlineData(12f, 9.5f)]
    [InlineData(9.5f, 9.5f)]
    [InlineData(4f, 4f)]
    public void Speed_limit_scales_a_faster_body_down_to_the_limit_in_its_own_direction(float speed, float expected)
    {
        // Normalised so that speed is the true length: the raw vector is about 1.044 long and
        // would turn 12 into about 12.5.
        var direction = Vector3.Normalize(new Vector3(0.6f, 0.3f, -0.8f));
        var body = Make("Ball", o =>
        {
            var rb = o.AddComponent<Rigidbody>();
            // Gravity would add its own change to the velocity during the measured step and blur
            // both the length and the direction.
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            o.AddComponent<SphereCollider>();
            o.AddComponent<MaxVelocity>();
        }).GetComponent<Rigidbody>()!;
        _host.Step();
        body.Velocity = direction * speed;

        _host.Step();

        Assert.Equal(expected, body.Velocity.Length(), 4);
        // The length alone would also pass for a body turned aside. A dot product of unit vectors
        // above 0.99999 allows about a quarter of a degree.
        Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), direction) > 0.99999f);
    }

    [Fact]
    public void Speed_limit_without_a_rigid_body_does_nothing()
    {
        // Nothing is asserted afterwards: the test passes when three frames run without an
        // exception.
        Make("Loose", o => o.AddComponent<MaxVelocity>());
        _host.Step(3);
    }

    // ---- SetGravity ----

    [Fact]
    public void Gravity_setter_makes_everything_fall_at_79_units_per_second_squared()
    {
        Make("Gravity", o => o.AddComponent<SetGravity>());
        var body = Make("Stone", o =>
        {
            o.Transform.Position = new Vector3(0f, 100f, 0f);
            o.AddComponent<Rigidbody>();
            o.AddComponent<SphereCollider>();
        }).GetComponent<Rigidbody>()!;
        _host.Step(2); // the first frame's physics step ran before the setter's first frame
        // Taken as a baseline, so whatever speed the first two frames gave under either gravity
        // drops out of the difference.
        float before = body.Velocity.Y;

        _host.Step(25);

        Assert.Equal(new Vector3(0f, -79f, 0f), Physics.Gravity);
        // 25 frames of 0.02 s are 0.5 s, so the gain is -79 * 0.5 = -39.5.
        Assert.Equal(-79f * 25 * Step, body.Velocity.Y - before, 2);
    }

    // ---- Constraint ----

    [Theory]
    [InlineData(15f, 10f)]
    [InlineData(-12f, -10f)]
    [InlineData(3f, 3f)]
    public void Clamp_on_x_alone_keeps_x_within_its_range_and_leaves_y_and_z(float x, float expectedX)
    {
        var o = Make("Crate", o =>
        {
            o.Transform.Position = new Vector3(x, 55f, -7f);
            // No range is given, so the component's defaults apply: 15 comes back as 10, -12 as
            // -10, and 3 passes through.
            o.AddComponent<Constraint>().constraintX = true;
        });

        _host.Step();

        Assert.Equal(new Vector3(expectedX, 55f, -7f), o.Transform.Position);
    }

    [Fact]
    public void Clamp_on_every_axis_holds_a_falling_body_at_its_floor()
    {
        var o = Make("Crate", o =>
        {
            o.Transform.Position = new Vector3(-20f, 3f, 50f);
            o.AddComponent<Rigidbody>();
            o.AddComponent<BoxCollider>();
            var c = o.AddComponent<Constraint>();
            // X and z keep their default ranges, which bring -20 up to -10 and 50 down to 40. Only
            // y gets a range of its own, with its floor just below the starting height of 3.
            c.constraintX = c.constraintY = c.constraintZ = true;
            c.yAxis = new Vector2(2f, 40f);
        });

        _host.Step(60);

        var p = o.Transform.Position;
        Assert.Equal(-10f, p.X);
        Assert.Equal(40f, p.Z);
        // Y may rest up to 0.2 above the floor but never below it, while x and z must match
        // exactly.
        Assert.InRange(p.Y, 2f, 2.2f);
    }

    // ---- SpinBlade ----

    [Fact]
    public void Blade_turns_at_its_speed_about_its_forward_axis_through_its_collider_centre()
    {
        // the pivot sits at one end of the blade: the collider is centred 2 units along +x
        var blade = Make("Blade", o =>
        {
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 0.2f, 0.2f);
            box.Center = new Vector3(2f, 0f, 0f);
            // 90 degrees a second over 50 frames of 0.02 s gives the quarter turn behind the
            // expected values below.
            o.AddComponent<SpinBlade>().rotateSpeed = 90f;
        });
        _host.Step(50); // one second

        var t = blade.Transform;
        // a quarter turn about +z through (2, 0, 0): the pivot swings from (0, 0, 0) to (2, -2, 0)
        Assert.True(Vector3.Distance(new Vector3(2f, -2f, 0f), t.Position) < 1e-3f, $"pivot at {t.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitY, t.Right) < 1e-3f, $"right axis {t.Right}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-4f);
        // A turn about the collider's centre leaves that centre in place, so a drift here means
        // the blade turned about another point.
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), blade.GetComponent<Collider>()!.Bounds.Center) < 1e-3f);
    }

    [Fact]
    public void Blade_without_a_collider_stays_still()
    {
        var blade = Make("Blade", o => o.AddComponent<SpinBlade>());

        _host.Step(10);

        Assert.Equal(Quaternion.Identity, blade.Transform.Rotation);
        Assert.Equal(Vector3.Zero, blade.Transform.Position);
    }

    // ---- Creator ----

    [Fact]
    public void Creator_with_an_empty_list_spawns_its_single_template_at_height_0_and_removes_itself()
    {
        var creator = Make("Creator", o =>
        {
            o.Transform.Position = new Vector3(4f, 7f, -2f);
            var c = o.AddComponent<Creator>();
            c.objectToSpawn = Marker("Tree", EulerMath.FromEuler(0f, 30f, 0f));
            // An empty list, not a missing one, must fall back to objectToSpawn.
            c.objectsToSpawn = [];
            c.zeroYPos = true;
        });

        _host.Step(2);

        var copy = World.Find("Tree")!;
        Assert.Equal(new Vector3(4f, 0f, -2f), copy.Transform.Position);
        // the copy keeps the rotation its template gives it
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(0f, 30f, 0f), copy.Transform.Rotation) > 0.99999f);
        Assert.True(creator.IsDestroyed);
    }

    [Fact]
    public void Creator_picks_its_copy_from_the_list_when_the_list_has_entries()
    {
        for (int i = 0; i < 6; i++)
            Make("Creator", o =>
            {
                var c = o.AddComponent<Creator>();
                // Set as well as the list, so a creator that ignored its list would leave a
                // "Single" behind.
                c.objectToSpawn = Marker("Single");
                c.objectsToSpawn = [Marker("Rock"), Marker("Bush")];
            });

        _host.Step();

        Assert.Null(World.Find("Single"));
        // The "or" belongs to the name pattern, so the check for destroyed objects covers both
        // names. Either pick counts, which keeps the test independent of the choice made.
        Assert.Equal(6, World.Objects.Count(o => !o.IsDestroyed && o.Name is "Rock" or "Bush"));
    }

    [Fact]
    public void Sphere_creator_spawns_exactly_its_scale_away_under_its_parent_with_its_scale()
    {
        var centre = new Vector3(1f, 2f, 3f);
        SceneObject parent = null!;
        _host.Build(w =>
        {
            parent = w.CreateObject("Group");
            parent.Transform.Position = new Vector3(10f, 0f, 0f);
            var o = w.CreateObject("Creator");
            o.Transform.SetParent(parent.Transform);
            // A world position set after the parent, so the creator stands at centre although its
            // parent is at x = 10.
            o.Transform.Position = centre;
            // X differs from y and z, so the distance shows which size is used: 3, not 2.
            o.Transform.LocalScale = new Vector3(3f, 2f, 2f);
            var c = o.AddComponent<Creator>();
            c.objectToSpawn = Marker("Bird");
            c.spawnType = Creator.SpawnType.SPHERE;
            c.useCreatorScale = true;
        });

        _host.Step();

        var copy = World.Find("Bird")!;
        // Only the distance is checked, because the direction of the spawn is not fixed here.
        Assert.Equal(3f, Vector3.Distance(centre, copy.Transform.Position), 4);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(3f, 2f, 2f), copy.Transform.LocalScale);
        Assert.Null(World.Find("Creator"));
    }

    [Fact]
    public void Creator_without_a_template_still_removes_itself()
    {
        var creator = Make("Creator", o => o.AddComponent<Creator>());

        _host.Step(2);

        Assert.True(creator.IsDestroyed);
        // The creator was the only object built, so an empty list of living objects also proves
        // that nothing was spawned.
        Assert.DoesNotContain(World.Objects, o => !o.IsDestroyed);
    }

    // ---- CreatorEx ----

    [Theory]
    [InlineData(true, false, "Droid")]
    [InlineData(false, true, "Phone")]
    [InlineData(false, false, "Default")]
    public void Platform_creator_picks_the_template_of_the_system(bool android, bool ios, string expected)
    {
        // Built outside any world: chooseTemplate takes the platform as two flags, so no host has
        // to pretend to be a phone.
        var c = new CreatorEx { templateDroid = Marker("Droid"), templateIOS = Marker("Phone"), templateDefault = Marker("Default") };

        Assert.Equal(expected, c.chooseTemplate(android, ios)!.Name);
    }

    [Fact]
    public void Platform_creator_puts_a_copy_where_it_stands_and_stays()
    {
        var creator = Make("CreatorEx", o =>
        {
            o.Transform.Position = new Vector3(1f, 2f, 3f);
            o.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
            // The creator is turned by 90 degrees and the template by 45, yet the copy must end
            // with no rotation, so neither may leak through.
            o.AddComponent<CreatorEx>().templateDefault = Marker("Sign", EulerMath.FromEuler(0f, 45f, 0f));
        });

        _host.Step(2);

        var copy = World.Find("Sign")!;
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.Null(copy.Transform.Parent);
        Assert.False(creator.IsDestroyed);
    }

    // ---- FlagCreator ----

    [Fact]
    public void No_flag_is_made_without_a_cup()
    {
        // The creator is alone in the world, so a flag could only come from skipping the search
        // for a cup.
        Make("FlagCreator", o => o.AddComponent<FlagCreator>().flagTemplate = Marker("Flag"));

        _host.Step(2);

        Assert.Null(World.Find("Flag"));
    }
}
