using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// What a camera can see, as its view and projection put it: an object whose bounds lie wholly beyond
/// one side of the view is left out of the frame, so a tree behind the camera costs the renderer
/// nothing (a software renderer transforms and clips every vertex it is given).
/// </summary>
public readonly struct ViewFrustum(Matrix4x4 viewProjection)
{
    public static ViewFrustum Of(Camera camera) => new(camera.ViewMatrix * camera.ProjectionMatrix);

    /// <summary>False only when the box is certainly out of view; a box that straddles an edge counts as seen.</summary>
    public bool MaySee(Aabb box)
    {
        // the clip-space corners of the box: out of view when all of them are past the same plane
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z, 1f);
            var c = Vector4.Transform(corner, viewProjection);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < 0f) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && near < 8 && far < 8;
    }
}
