using System.Collections.Concurrent;
using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>
/// How scene files write values of engine types the loader does not know by itself. A type that
/// wants to be settable from scene files registers a converter once, e.g. a colour type:
/// <code>SceneValueConverters.Register(json => { var c = SceneValueConverters.ReadFloats(json, 4); return new Color(c[0], c[1], c[2], c[3]); });</code>
/// A converter throws <see cref="FormatException"/> with a short message for a value it cannot read;
/// the loader adds the file, object and field. <see cref="Color"/> ([r, g, b] or [r, g, b, a]) and
/// <see cref="Rect"/> ([x, y, width, height]) are built in.
/// </summary>
public static class SceneValueConverters
{
    private static readonly ConcurrentDictionary<Type, Func<JsonElement, object?>> Converters = new();

    static SceneValueConverters()
    {
        // colours as [r, g, b] or [r, g, b, a] in 0..1; screen rectangles as [x, y, width, height]
        Register(json =>
        {
            var c = ReadFloats(json, json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3 ? 3 : 4);
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        });
        Register(json =>
        {
            var r = ReadFloats(json, 4);
            return new Rect(r[0], r[1], r[2], r[3]);
        });
    }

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
