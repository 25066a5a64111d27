using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>The game's seeded random source, so a run can be repeated exactly.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();

    /// <summary>A point on the surface of the unit sphere, every direction equally likely.</summary>
    public Vector3 OnUnitSphere()
    {
        // uniform height and angle around the vertical give a uniform point on the sphere (Archimedes)
        float y = Range(-1f, 1f);
        float phi = Range(0f, 2f * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return Vector3.Normalize(new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi)));
    }
}
