/*
 * Turns one JSON value into a value of a field's declared type and hands it to an assign callback.
 * Read tests the type from specific to general: null, registered converters, simple values and
 * vectors, object references, templates, arrays and lists, and last any other class, taken as a
 * named asset. Arrays and lists call Read again for each element. An object reference goes to the
 * build context together with its callback, so assign may run after Read has returned; in the
 * other branches it runs before. Bad values are reported through the FieldPlace, which knows where
 * in the file the value stands.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>What a field's value may name: the world's assets, templates, and objects found later.</summary>
internal interface ISceneValueContext
{
    /// <summary>The world whose assets are named, if any.</summary>
    World? World { get; }

    /// <summary>Keeps an object reference by name until the objects exist.</summary>
    void AddReference(string name, Type type, FieldPlace place, Action<object?> assign);

    /// <summary>
    /// Must throw, not return null, when no template has the name: Read uses the result without a
    /// null check.
    /// </summary>
    Template FindTemplate(string name, FieldPlace place);
}

/// <summary>
/// Turns a field's JSON value into the field's type and hands it over. References to objects wait in
/// the build until the whole scene exists; asset and template names are looked up at once.
/// </summary>
internal sealed class SceneValueReader(ISceneValueContext build)
{
    /// <summary>Reads the value for a field of type <paramref name="type"/> and passes it to <paramref name="assign"/>, now or once references resolve.</summary>
    public void Read(JsonElement value, Type type, FieldPlace place, Action<object?> assign)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Nullable<T> is itself a value type, so the second test lets an int? field take null
            // while an int field fails. A null for a reference type is assigned at once, even for
            // an object reference, which then never reaches AddReference.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw place.Fail($"null is not a value for a {TypeName(type)} field");
            assign(null);
            return;
        }
        // From here an int? is read as an int; the boxed int can be stored in either.
        type = Nullable.GetUnderlyingType(type) ?? type;

        // Converters are asked before the built-in branches, so one registered for Vector3, say,
        // replaces the [x, y, z] reading below.
        if (SceneValueConverters.TryGet(type, out var convert))
        {
            object? converted;
            // Only the conversion is inside the try, so an exception thrown by assign is not
            // reported as an unreadable value. InvalidOperationException is what JsonElement
            // getters throw for a value of the wrong kind.
            try { converted = convert(value); }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
            {
                throw place.Fail(e.Message);
            }
            assign(converted);
            return;
        }

        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw place.Expected("true or false", value);
            assign(value.GetBoolean());
        }
        else if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) throw place.Expected("a string", value);
            assign(value.GetString());
        }
        else if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // It returns false for 1.5 and for 3000000000, which does not fit an int.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i)) throw place.Expected("a whole number", value);
            assign(i);
        }
        else if (type == typeof(long))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var l)) throw place.Expected("a whole number", value);
            assign(l);
        }
        else if (type == typeof(float))
        {
            // Read as a double so that the range can be tested before the cast: 1e39 is refused
            // here, where the cast would make it infinity.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue) throw place.Expected("a number", value);
            assign((float)d);
        }
        else if (type == typeof(double))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d)) throw place.Expected("a number", value);
            assign(d);
        }
        else if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            var name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            // Names must match exactly, including case. The test also keeps out text that
            // Enum.Parse would accept, such as "2" or "A, B".
            if (name is null || !names.Contains(name, StringComparer.Ordinal))
                throw place.Fail($"expected one of {string.Join(", ", names)}, found {Describe(value)}");
            assign(Enum.Parse(type, name));
        }
        else if (type == typeof(Vector2)) { var f = Floats(value, 2, place); assign(new Vector2(f[0], f[1])); }
        else if (type == typeof(Vector3)) { var f = Floats(value, 3, place); assign(new Vector3(f[0], f[1], f[2])); }
        else if (type == typeof(Vector4)) { var f = Floats(value, 4, place); assign(new Vector4(f[0], f[1], f[2], f[3])); }
        else if (type == typeof(Quaternion)) assign(ReadRotation(value, place));
        else if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
                throw place.Expected("the name of an object", value);
            // Nothing is assigned yet. The context keeps the callback and calls it with the object
            // once that exists.
            build.AddReference(value.GetString()!, type, place, assign);
        }
        else if (typeof(Template).IsAssignableFrom(type))
        {
            var name = AssetName(value, place);
            var template = build.FindTemplate(name, place);
            // The field may be declared as a class derived from Template, which the template found
            // need not be.
            if (!type.IsInstanceOfType(template)) throw place.Fail($"template \"{name}\" is a {template.GetType().Name}, not a {TypeName(type)}");
            assign(template);
        }
        else if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var items = Items(value, place);
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                // A for loop has one i for all passes, and a callback for an object reference can
                // run after the loop. Without this copy, both callbacks of ["A", "B"] would then
                // write to index 2, past the end.
                int slot = i;
                Read(items[i], element, place.At(i), v => array.SetValue(v, slot));
            }
            assign(array);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var items = Items(value, place);
            var list = (IList)Activator.CreateInstance(type)!;
            // The list is filled to its full length first, because callbacks write by index and
            // may come late. A list of a non-nullable value type refuses null, so its default
            // value is used as filler.
            var placeholder = element.IsValueType ? Activator.CreateInstance(element) : null;
            for (int i = 0; i < items.Count; i++) list.Add(placeholder);
            for (int i = 0; i < items.Count; i++)
            {
                int slot = i;
                Read(items[i], element, place.At(i), v => list[slot] = v);
            }
            assign(list);
        }
        else if (type == typeof(PhysicMaterial) && value.ValueKind == JsonValueKind.Object)
        {
            // a material of its own: { "friction": 0.6, "bounciness": 0, "rolling": 0, "name": "..." }
            assign(ReadMaterial(value, place));
        }
        else if (type.IsClass && !typeof(Delegate).IsAssignableFrom(type))
        {
            // Anything else that is a class is an asset the game registered by name (mesh, texture, clip, font).
            var name = AssetName(value, place);
            // Assets are looked up at once, unlike objects, so they must be registered before the
            // field is read. A context without a world gives the same error as an unknown name.
            if (build.World is not { } world || !world.Assets.TryGet(type, name, out var asset))
                throw place.Fail($"unknown asset: there is no {TypeName(type)} asset named \"{name}\"");
            assign(asset);
        }
        else throw place.Fail($"a field of type {TypeName(type)} cannot be set from a scene file");
    }

    private static PhysicMaterial ReadMaterial(JsonElement value, FieldPlace place)
    {
        // Keys left out keep these values, so {} gives a material named "Material" with friction
        // 0.6. If a key is repeated, the last one counts.
        float friction = 0.6f, bounciness = 0f, rolling = 0f;
        string name = "Material";
        foreach (var p in value.EnumerateObject())
        {
            // Extends the field path so that an error names the key: "Ball.Material" becomes
            // "Ball.Material.friction".
            var at = place.WithField($"{place.Field}.{p.Name}");
            switch (p.Name)
            {
                case "friction": friction = Number(p.Value, 0f, 10f, at); break;
                case "bounciness": bounciness = Number(p.Value, 0f, 1f, at); break;
                case "rolling": rolling = Number(p.Value, 0f, 10f, at); break;
                case "name":
                    name = p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } n ? n : throw at.Expected("a name", p.Value);
                    break;
                default: throw at.Fail("a material has friction, bounciness, rolling (friction) and name");
            }
        }
        // The file gives a single friction number, which fills both the second and the third
        // argument.
        return new PhysicMaterial(name, friction, friction, bounciness, rolling);
    }

    private static float Number(JsonElement value, float min, float max, FieldPlace place)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d)) throw place.Expected("a number", value);
        // Both bounds are allowed values. The invariant culture keeps a decimal point in the
        // message whatever the system's language.
        if (d < min || d > max) throw place.Fail($"{value.GetRawText()} is outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    public static Quaternion ReadRotation(JsonElement value, FieldPlace place)
    {
        // The array's length picks the form: four numbers are a quaternion, three are Euler
        // degrees.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4)
        {
            var q = Floats(value, 4, place);
            // Scaled to unit length, so hand-written numbers need not be exact: [0, 0, 0, 2]
            // becomes [0, 0, 0, 1].
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        // Tested before Floats so that the message offers both forms; Floats would ask only for
        // three numbers.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
            throw place.Expected("Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w]", value);
        var e = Floats(value, 3, place);
        return EulerMath.FromEuler(e[0], e[1], e[2]);
    }

    /// <summary>
    /// ReadFloats knows nothing of the file, so its FormatException is rethrown here with the place
    /// added.
    /// </summary>
    public static float[] Floats(JsonElement value, int count, FieldPlace place)
    {
        try { return SceneValueConverters.ReadFloats(value, count); }
        catch (FormatException e) { throw place.Fail(e.Message); }
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(value.GetString()!)}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Reflection names a generic type "List`1"; the part from the backtick on is replaced by the
    /// arguments, giving "List&lt;Single&gt;". Nested generics are handled by the recursion.
    /// </summary>
    public static string TypeName(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" : type.Name;

    private static string AssetName(JsonElement value, FieldPlace place)
    {
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            throw place.Expected("the name of an asset", value);
        return value.GetString()!;
    }

    private static List<JsonElement> Items(JsonElement value, FieldPlace place)
    {
        if (value.ValueKind != JsonValueKind.Array) throw place.Expected("an array", value);
        return [.. value.EnumerateArray()];
    }

    /// <summary>
    /// At most 40 characters come out: a string of 41 is cut to 37 plus three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
