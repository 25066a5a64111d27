using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>
/// The field values of one component, read from data other than a scene file (a hole layout's props,
/// say) by the scene files' own binder: the same settable members, the same forms of value and the
/// same messages. Everything is checked when it is read, so a fault fails the file that holds it;
/// <see cref="AddTo"/> makes the component later, as often as needed, and looks up the objects that
/// fields name only then, once they exist.
/// </summary>
public sealed class ComponentValues
{
    private readonly List<Field> _fields = [];

    private sealed class Field(SceneMembers.Member member, FieldPlace place)
    {
        public SceneMembers.Member Member { get; } = member;
        public FieldPlace Place { get; } = place;
        public object? Value { get; set; }
        public string? ObjectName { get; set; }
    }

    private readonly FieldPlace _place;

    private ComponentValues(Type type, FieldPlace place)
    {
        Type = type;
        _place = place;
    }

    /// <summary>The component's type.</summary>
    public Type Type { get; }

    /// <summary>The names of the fields that are set, in the order given.</summary>
    public IEnumerable<string> Names => _fields.Select(f => f.Member.Name);

    /// <summary>
    /// Reads a component of the type named <paramref name="typeName"/> (see <see cref="ComponentTypes"/>) with the
    /// <paramref name="fields"/> object (or none, when it is undefined). Asset names are looked up in
    /// <paramref name="world"/>'s assets; template names there and then in <paramref name="templates"/>'s folder.
    /// A fault throws <see cref="SceneFileException"/> naming <paramref name="file"/>, <paramref name="objectPath"/>
    /// and the field ("Type.field").
    /// </summary>
    public static ComponentValues Read(string typeName, JsonElement fields, World? world, string file, string objectPath, SceneFileLoader? templates = null)
    {
        var place = new FieldPlace(file, objectPath, typeName, null);
        if (!ComponentTypes.TryFind(typeName, out var type, out var problem)) throw place.Fail(problem);
        if (type.GetConstructor(Type.EmptyTypes) is null) throw place.Fail($"{type.Name} has no public constructor without parameters");
        var values = new ComponentValues(type, place);
        if (fields.ValueKind == JsonValueKind.Undefined) return values;
        if (fields.ValueKind != JsonValueKind.Object) throw place.WithField($"{type.Name}.fields").Expected("an object of field values", fields);
        var members = SceneMembers.Of(type);
        var reader = new SceneValueReader(new Context(world, templates));
        foreach (var prop in fields.EnumerateObject())
        {
            var at = place.WithField($"{type.Name}.{prop.Name}");
            var field = new Field(SceneMembers.Find(members, type, prop.Name, at), at);
            Context.Reading = field;
            try { reader.Read(prop.Value, field.Member.Type, at, v => field.Value = v); }
            finally { Context.Reading = null; }
            values._fields.Add(field);
        }
        return values;
    }

    /// <summary>
    /// Adds the component to <paramref name="obj"/> with these values. A field that names an object is
    /// given what <paramref name="find"/> finds by that name (the object, its transform or its component of
    /// the field's type); when there is none, the field is left as it is and <paramref name="missing"/>
    /// hears its name and the object's. A setter that refuses its value throws <see cref="SceneFileException"/>.
    /// </summary>
    public Component AddTo(SceneObject obj, Func<string, SceneObject?> find, Action<string, string>? missing = null)
    {
        // in a batch, so the component is created (and enabled) with its values, not before
        obj.World.BeginBatch();
        try { return Apply(obj.AddComponent(Type), find, missing); }
        finally { obj.World.EndBatch(); }
    }

    private Component Apply(Component component, Func<string, SceneObject?> find, Action<string, string>? missing)
    {
        foreach (var f in _fields)
        {
            if (f.ObjectName is not { } name)
            {
                SceneMembers.Set(component, f.Member, f.Value, f.Place);
                continue;
            }
            var target = find(name);
            object? value = target is null ? null
                : f.Member.Type == typeof(SceneObject) ? target
                : f.Member.Type == typeof(Transform) ? target.Transform
                : target.GetComponent(f.Member.Type);
            if (value is null) missing?.Invoke(f.Member.Name, name);
            else SceneMembers.Set(component, f.Member, value, f.Place);
        }
        SceneBuild.ValuesSet(component, _place);
        return component;
    }

    /// <summary>Assets and templates from the world and the folder; a reference to an object is kept by name for <see cref="AddTo"/>.</summary>
    private sealed class Context(World? world, SceneFileLoader? templates) : ISceneValueContext
    {
        [ThreadStatic] public static Field? Reading;

        public World? World => world;

        public void AddReference(string name, Type type, FieldPlace place, Action<object?> assign)
        {
            // only a field of its own may name an object: inside an array or list the element would be left empty
            if (Reading is not { } field || place != field.Place)
                throw place.Fail("objects can be named only by a field of their own here, not inside an array or list");
            field.ObjectName = name;
        }

        public Template FindTemplate(string name, FieldPlace place)
        {
            if (world is not null && world.Assets.TryGet<Template>(name, out var registered)) return registered;
            if (templates is null) throw place.Fail($"unknown template \"{name}\": none is registered by that name");
            var found = world is not null ? templates.FindTemplate(world, name, place)
                : SceneFile.IsPlainName(name) && File.Exists(Path.Combine(templates.TemplatesFolder, name + ".json")) ? templates.LoadTemplate(name) : null;
            return found ?? throw place.Fail($"unknown template \"{name}\": none is registered by that name and there is no file {name}.json in {templates.TemplatesFolder}");
        }
    }
}
