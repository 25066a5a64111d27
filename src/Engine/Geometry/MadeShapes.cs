using System.Collections.Concurrent;

namespace MiniGolf.Engine;

/// <summary>
/// The shapes <see cref="MeshBuilder"/> and <see cref="DecorMeshBuilder"/> make, each made once per process
/// and shared by every object, scene and world that asks for the same one: a scene built again and again
/// (a tool that plays it in many worlds at once) asks for the same shapes every time. A shared
/// mesh is never changed; it lives as long as the window (its copy on the GPU is kept).
/// </summary>
internal static class MadeShapes
{
    /// <summary>A shape and its measures, the floats by their exact bits (so 0 and -0 are different shapes).</summary>
    internal readonly record struct Key(string Shape, int A, int B, int C, int D, int E, int F, int G);

    private static readonly ConcurrentDictionary<Key, Mesh> s_made = new();

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>The shape of <paramref name="key"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public static Mesh Get(Key key, Func<Mesh> make)
    {
        if (s_made.TryGetValue(key, out var mesh)) return mesh;
        var made = make();
        made.KeepForWorld();
        return s_made.GetOrAdd(key, made);
    }

    /// <summary>The key of a shape with up to seven measures (counts and switches given as numbers too).</summary>
    public static Key Of(string shape, params ReadOnlySpan<float> m)
    {
        if (m.Length is 0 or > 7) throw new ArgumentException($"A shape is keyed by one to seven measures, not {m.Length}.", nameof(m));
        Span<int> bits = stackalloc int[7];
        for (int i = 0; i < m.Length; i++) bits[i] = Bits(m[i]);
        return new(shape, bits[0], bits[1], bits[2], bits[3], bits[4], bits[5], bits[6]);
    }
}
