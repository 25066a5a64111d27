using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>The orbit the start and water cameras share.</summary>
internal static class Orbit
{
    /// <summary>Puts the camera at <paramref name="centre"/> + the offset turned by <paramref name="angle"/> degrees about world up, looking at the centre.</summary>
    public static void place(Transform camera, Vector3 centre, Vector3 offset, float angle)
    {
        camera.Position = centre + Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * EulerMath.DegToRad));
        camera.LookAt(centre, Vector3.UnitY);
    }
}
