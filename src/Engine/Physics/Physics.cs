using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>The running world's physics (see <see cref="PhysicsWorld"/>), for game code: queries, gravity, layers.</summary>
public static class Physics
{
    private static PhysicsWorld P => PhysicsWorld.For(World.Current);

    /// <summary>Units/s², default (0, -9.81, 0). Kept when scenes change; setting it wakes resting bodies.</summary>
    public static Vector3 Gravity { get => P.Gravity; set => P.Gravity = value; }

    /// <summary>Every collider along the ray within the distance (world units), nearest first, one hit each.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        P.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers);

    /// <summary>The same into <paramref name="results"/> (cleared first), allocating nothing: for rays cast every frame. The number of hits.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        P.RaycastAll(origin, direction, results, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        P.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        P.OverlapSphere(center, radius, layerMask, hitTriggers);

    /// <summary>The same into <paramref name="results"/> (cleared first), allocating nothing. The number of colliders.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers, bool hitTriggers = false) =>
        P.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => P.IgnoreLayerCollision(layerA, layerB, ignore);

    public static void IgnoreLayerCollision(string layerA, string layerB, bool ignore = true)
    {
        int a = Layers.NameToLayer(layerA), b = Layers.NameToLayer(layerB);
        if (a < 0 || b < 0)
        {
            Log.Warning($"Physics: unknown layer '{(a < 0 ? layerA : layerB)}'; the collision matrix is unchanged.");
            return;
        }
        P.IgnoreLayerCollision(a, b, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !P.LayersCollide(layerA, layerB);
}
