namespace MiniGolf.Engine;

/// <summary>
/// Surface properties of a collider. Friction coefficients are unitless (0 = ice, about 1 = rubber);
/// bounciness is the fraction of the approach speed kept after an impact (0 = dead stop, 1 = fully elastic);
/// rolling friction slows a body that rolls or slides over a surface at a constant rate, as a ball on
/// a green runs out (see <see cref="RollingFriction"/>).
/// Materials can be shared and swapped on a collider at run time; the change holds from the next physics step on.
/// </summary>
public sealed class PhysicMaterial
{
    private float _dynamicFriction = 0.6f;
    private float _staticFriction = 0.6f;
    private float _bounciness;
    private float _rollingFriction;

    public PhysicMaterial() { }

    public PhysicMaterial(string name, float dynamicFriction = 0.6f, float staticFriction = 0.6f, float bounciness = 0f, float rollingFriction = 0f)
    {
        Name = name;
        DynamicFriction = dynamicFriction;
        StaticFriction = staticFriction;
        Bounciness = bounciness;
        RollingFriction = rollingFriction;
    }

    /// <summary>What colliders use when they have no material: friction 0.6, bounciness 0, averaged.</summary>
    public static PhysicMaterial Default { get; } = new("Default");

    public string Name { get; set; } = "Material";

    /// <summary>
    /// Counts every change of what touching pairs take from materials (here and on colliders, in any
    /// world), so physics refreshes its pairs only after one.
    /// </summary>
    internal static int Edits => _edits;

    private static int _edits;

    internal static void Edited() => Interlocked.Increment(ref _edits);

    /// <summary>Friction while sliding, 0 or more (default 0.6). This is the coefficient the solver uses.</summary>
    public float DynamicFriction { get => _dynamicFriction; set { _dynamicFriction = Clean(value, 0f, float.MaxValue); Edited(); } }

    /// <summary>Friction at rest, 0 or more (default 0.6); kept for scene data, the solver uses one coefficient.</summary>
    public float StaticFriction { get => _staticFriction; set => _staticFriction = Clean(value, 0f, float.MaxValue); }

    /// <summary>0 to 1 (default 0).</summary>
    public float Bounciness { get => _bounciness; set { _bounciness = Clean(value, 0f, 1f); Edited(); } }

    /// <summary>
    /// Rolling resistance, 0 or more (default 0): a body resting its weight on a surface is slowed along
    /// it by this times the pull of gravity into the surface, at a constant rate until it stops (it never
    /// turns a body round). Of two touching materials the larger value counts: the softer surface decides.
    /// Walls and other surfaces steeper than <see cref="PhysicsWorld.RollingSupportCos"/> do not slow a body this way.
    /// </summary>
    public float RollingFriction { get => _rollingFriction; set => _rollingFriction = Clean(value, 0f, float.MaxValue); }

    public PhysicMaterialCombine FrictionCombine { get => _frictionCombine; set { _frictionCombine = value; Edited(); } }
    public PhysicMaterialCombine BounceCombine { get => _bounceCombine; set { _bounceCombine = value; Edited(); } }

    private PhysicMaterialCombine _frictionCombine = PhysicMaterialCombine.Average, _bounceCombine = PhysicMaterialCombine.Average;

    public override string ToString() => Name;

    /// <summary>The friction and bounciness a contact between the two materials gets.</summary>
    public static (float Friction, float Bounciness) Combine(PhysicMaterial a, PhysicMaterial b) =>
        (Combine(a.DynamicFriction, b.DynamicFriction, (PhysicMaterialCombine)Math.Max((int)a.FrictionCombine, (int)b.FrictionCombine)),
         Math.Clamp(Combine(a.Bounciness, b.Bounciness, (PhysicMaterialCombine)Math.Max((int)a.BounceCombine, (int)b.BounceCombine)), 0f, 1f));

    /// <summary>The rolling friction a contact between the two materials gets: the larger of the two.</summary>
    public static float CombineRolling(PhysicMaterial a, PhysicMaterial b) => MathF.Max(a.RollingFriction, b.RollingFriction);

    private static float Combine(float x, float y, PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Minimum => MathF.Min(x, y),
        PhysicMaterialCombine.Multiply => x * y,
        PhysicMaterialCombine.Maximum => MathF.Max(x, y),
        _ => (x + y) * 0.5f,
    };

    // A bad value from scene data becomes the nearest sensible one rather than an exception mid-game.
    private static float Clean(float value, float min, float max) => float.IsNaN(value) ? min : Math.Clamp(value, min, max);
}
