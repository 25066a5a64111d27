using System.Collections.Concurrent;
using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>
/// How scene files write values of engine types the loader does not know by itself. A type that
/// wants to be settable from scene files registers a converter once, e.g. a colour type:
/// <code>SceneValueConverters.Register(json => { var c = SceneValueConverters.ReadFloats(json, 4); return new Color(c[0], c[1], c[2], c[3]); });</code>
/// A converter throws <see cref="FormatException"/> with a short message for a value it cannot read;
/// the loader adds the file, object and field. Until such a type exists, colours are written as
/// [r, g, b, a] into <see cref="System.Numerics.Vector4"/> fields.
/// </summary>
public static class SceneValueConverters
{
    private static readonly ConcurrentDictionary<Type, Func<JsonElement, object?>> Converters = new();

    public static void Register<T>(Func<JsonElement, T> convert)
    {
        ArgumentNullException.ThrowIfNull(convert);
        Converters[typeof(T)] = json => convert(json);
    }

    internal static bool TryGet(Type type, out Func<JsonElement, object?> convert) => Converters.TryGetValue(type, out convert!);

    /// <summary>Reads an array of exactly <paramref name="count"/> numbers.</summary>
    public static float[] ReadFloats(JsonElement value, int count)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new FormatException($"expected an array of {count} numbers, found {SceneValueReader.Describe(value)}");
        var result = new float[count];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue)
                throw new FormatException($"expected an array of {count} numbers, found {SceneValueReader.Describe(item)} at position {i}");
            result[i++] = (float)d;
        }
        return result;
    }
}
