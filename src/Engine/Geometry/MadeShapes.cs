using System.Collections.Concurrent;
using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// The shapes <see cref="MeshBuilder"/> and <see cref="DecorMeshBuilder"/> make, each made once per process
/// and shared by every object, scene and world that asks for the same one: a hole is built again for every
/// try of the course check, and its walls, caps, trees and cup pieces are the same every time. A shared
/// mesh is never changed; it lives as long as the window (its copy on the GPU is kept).
/// </summary>
internal static class MadeShapes
{
    /// <summary>A shape and its measures, the floats by their exact bits (so 0 and -0 are different shapes).</summary>
    internal readonly record struct Key(string Shape, int A, int B = 0, int C = 0, int D = 0, int E = 0, int F = 0, int G = 0);

    private static readonly ConcurrentDictionary<Key, Mesh> s_made = new();

    public static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>The shape of <paramref name="key"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public static Mesh Get(Key key, Func<Mesh> make)
    {
        if (s_made.TryGetValue(key, out var mesh)) return mesh;
        var made = make();
        made.KeepForWorld();
        return s_made.GetOrAdd(key, made);
    }

    public static Key Of(string shape, Vector3 a, float b = 0, Vector3 c = default) =>
        new(shape, Bits(a.X), Bits(a.Y), Bits(a.Z), Bits(b), Bits(c.X), Bits(c.Y), Bits(c.Z));
}
