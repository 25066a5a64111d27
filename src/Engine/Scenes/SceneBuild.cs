/*
 * Turns the parsed JSON of a scene or template into live objects. Run wraps one build: its body
 * goes through BuildScene or BuildTemplateInstance into BuildObject, which makes or instantiates
 * an object and hands its keys to ApplyDefinition, and that recurses for children. Fields that
 * name objects are only queued on the way down, each with the template scope it was read in. After
 * the body, Run resolves that queue and then tells the components their values are set, and both
 * must happen before the batch ends. The lists of made objects, pending references and valued
 * components belong to one build, so an instance serves a single Run.
 */
using System.Reflection;
using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>
/// One build of objects from scene or template data into a world, inside a batch: objects and
/// components are made first, references to objects by name are resolved once everything exists,
/// and on any error everything made so far is destroyed again.
/// </summary>
internal sealed class SceneBuild : ISceneValueContext
{
    /// <summary>A template instance being built: names inside it are looked up there first.</summary>
    private sealed class Scope(Scope? outer)
    {
        /// <summary>
        /// The scope of the template that uses this one, or null; Lookup climbs these links
        /// outwards.
        /// </summary>
        public Scope? Outer { get; } = outer;
        /// <summary>
        /// Null until the template's whole tree is built, which is early enough because references
        /// are resolved only after that.
        /// </summary>
        public SceneObject? Root { get; set; }
    }

    /// <summary>
    /// Keeps the scope that was current when the field was read, since _scope has moved on by the
    /// time the name is looked up. Assign then writes the found value to the waiting field.
    /// </summary>
    private sealed record PendingReference(string Name, Type Type, Scope? Scope, FieldPlace Place, Action<object?> Assign);

    /// <summary>
    /// Serves only the unknown-key message; the switch in ApplyDefinition decides what is accepted,
    /// so a new key has to be added in both.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "template", "transform", "tag", "layer", "active", "components", "children"];

    /// <summary>
    /// In order of creation, parents before their children. Lookup takes the first match in this
    /// order, and DestroyMade undoes the build from it.
    /// </summary>
    private readonly List<SceneObject> _made = [];
    private readonly List<PendingReference> _pending = [];
    /// <summary>
    /// One entry for each component definition applied, not for each component: one set in a
    /// template file and overridden where the template is used is listed twice, and hears
    /// OnValuesSet twice, both times after all values are in.
    /// </summary>
    private readonly List<(Component Component, FieldPlace Place)> _valued = [];
    /// <summary>
    /// Names of the template files being built at this moment, outermost first; a name met again
    /// while it is still here means a cycle.
    /// </summary>
    private readonly List<string> _templateChain = [];
    private readonly SceneValueReader _values;
    /// <summary>
    /// The innermost template file being built, or null outside any template.
    /// </summary>
    private Scope? _scope;

    private SceneBuild(World world, SceneFileLoader loader)
    {
        World = world;
        Loader = loader;
        _values = new SceneValueReader(this);
    }

    public World World { get; }
    /// <summary>
    /// Implemented explicitly because the interface allows no world, while a build has one and
    /// exposes it as non-null.
    /// </summary>
    World? ISceneValueContext.World => World;
    public SceneFileLoader Loader { get; }

    /// <summary>Runs a build in a batch; on failure destroys what was made and throws a <see cref="SceneFileException"/>.</summary>
    public static T Run<T>(World world, SceneFileLoader loader, string file, Func<SceneBuild, T> body)
    {
        var build = new SceneBuild(world, loader);
        world.BeginBatch();
        try
        {
            var result = body(build);
            // References come before the notices, so that a component checking its values in
            // OnValuesSet also finds its object fields filled.
            build.ResolveReferences();
            build.TellValuesSet();
            return result;
        }
        catch (SceneFileException)
        {
            build.DestroyMade();
            throw;
        }
        catch (Exception e)
        {
            // A fault with no place of its own is wrapped with the file name alone; one that
            // already is a SceneFileException keeps its more exact place above.
            build.DestroyMade();
            throw new SceneFileException(file, null, null, $"could not be built: {e.Message}", null, e);
        }
        finally
        {
            // Runs after the catch blocks, so on failure the objects are destroyed while the batch
            // is still open.
            world.EndBatch();
        }
    }

    /// <summary>Builds the root objects of a scene file.</summary>
    public List<SceneObject> BuildScene(JsonElement root, string file)
    {
        // The empty path makes a root object's path start with its own name.
        var top = new FieldPlace(file, "", null, null);
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, null, null, $"a scene file is an object with an \"objects\" array, found {SceneValueReader.Describe(root)}");
        var roots = new List<SceneObject>();
        // A file without the "objects" key, such as {}, passes and gives an empty list.
        foreach (var prop in root.EnumerateObject())
        {
            if (prop.Name != "objects") throw new SceneFileException(file, null, prop.Name, $"unknown key \"{prop.Name}\" (a scene file has only \"objects\")");
            if (prop.Value.ValueKind != JsonValueKind.Array) throw new SceneFileException(file, null, "objects", $"expected an array of objects, found {SceneValueReader.Describe(prop.Value)}");
            foreach (var def in prop.Value.EnumerateArray()) roots.Add(BuildObject(def, null, top, "Object"));
        }
        return roots;
    }

    /// <summary>Builds a template on its own (run-time instantiation), as a root object.</summary>
    public SceneObject BuildTemplateInstance(TemplateFile template) =>
        BuildTemplateFile(template, null, new FieldPlace(template.Path, "", null, null), null);

    public Template FindTemplate(string name, FieldPlace place) =>
        Loader.FindTemplate(World, name, place) ?? throw place.Fail($"unknown template \"{name}\": none is registered by that name and there is no file {name}.json in {Loader.TemplatesFolder}");

    /// <summary>
    /// Called by the value reader when a field names an object. Nothing is looked up yet, as the
    /// object may come later in the file.
    /// </summary>
    public void AddReference(string name, Type type, FieldPlace place, Action<object?> assign) =>
        _pending.Add(new PendingReference(name, type, _scope, place, assign));

    // ---- objects ----

    /// <param name="parentPlace">The file and the parent's path ("" for a root).</param>
    private SceneObject BuildObject(JsonElement def, Transform? parent, FieldPlace parentPlace, string defaultName)
    {
        if (def.ValueKind != JsonValueKind.Object)
            throw (parentPlace with { ObjectPath = parentPlace.ObjectPath.Length == 0 ? "(root)" : parentPlace.ObjectPath }).Expected("an object definition", def);
        // An absent key leaves a default element of kind Undefined, which ReadString turns into
        // null; that is how "not given" is told apart from a wrong value.
        var name = def.TryGetProperty("name", out var n) ? n : default;
        var templateName = def.TryGetProperty("template", out var t) ? t : default;

        // Null only when the key is absent; an empty string, a JSON null or another kind of value
        // fails. The fallback path merely names the object in that message.
        string? ReadString(JsonElement e, string field, string fallbackPath)
        {
            if (e.ValueKind == JsonValueKind.Undefined) return null;
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(e.GetString()))
                throw Place(parentPlace, fallbackPath).WithField(field).Expected("a name", e);
            return e.GetString();
        }

        var givenName = ReadString(name, "name", defaultName);
        var template = ReadString(templateName, "template", givenName ?? defaultName);
        SceneObject obj;
        FieldPlace place;
        if (template is not null)
        {
            place = Place(parentPlace, givenName ?? template);
            var found = FindTemplate(template, place.WithField("template"));
            // A template file is built by this same build, so its references and components join
            // the queues here. Other templates build their own objects, which are recorded
            // afterwards.
            if (found is TemplateFile file)
            {
                // Nested uses are chained innermost first: a Bulb template used in lamp.json at
                // "Lamp/Bulb", itself used by a level, gives "Lamp/Bulb in lamp.json, Level/Lamp1
                // in level1.json".
                obj = BuildTemplateFile(file, parent, place, $"{place.ObjectPath} in {place.File}" + (place.UsedAt is null ? "" : $", {place.UsedAt}"));
            }
            else
            {
                try { obj = found.Build(World); }
                catch (Exception e) when (e is not SceneFileException)
                {
                    throw place.WithField("template").Fail($"template \"{template}\" could not be built: {e.Message}", e);
                }
                Collect(obj);
                obj.Transform.SetParent(parent, false);
            }
            // The name given at the use replaces the template root's own. References are matched
            // later, so paths inside the template must start with this new name.
            if (givenName is not null) obj.Name = givenName;
        }
        else
        {
            obj = World.CreateObject(givenName ?? defaultName);
            // Recorded straight after creation, before any later step can throw, so that a failed
            // build destroys it too.
            _made.Add(obj);
            obj.Transform.SetParent(parent, false);
            place = Place(parentPlace, obj.Name);
        }
        // With a template, the definition's components change those the template made, while its
        // children are added beside the template's.
        ApplyDefinition(obj, def, place, overriding: template is not null);
        return obj;
    }

    private SceneObject BuildTemplateFile(TemplateFile template, Transform? parent, FieldPlace usePlace, string? usedAt)
    {
        // With A and B being built, a use of A inside B gives the message "A -> B -> A". Without
        // this check the recursion would not end.
        if (_templateChain.Contains(template.Name))
            throw usePlace.WithField("template").Fail($"template \"{template.Name}\" uses itself ({string.Join(" -> ", _templateChain)} -> {template.Name})");
        _templateChain.Add(template.Name);
        var outer = _scope;
        var scope = new Scope(outer);
        _scope = scope;
        try
        {
            // Paths start afresh inside the template's own file, so a fault names that file, and
            // usedAt tells which use led there.
            var obj = BuildObject(template.Root, parent, new FieldPlace(template.Path, "", null, usedAt), template.Name);
            scope.Root = obj;
            return obj;
        }
        finally
        {
            // Scope and chain are popped together even on a throw, so a sibling may use the same
            // template again without being taken for a cycle.
            _scope = outer;
            _templateChain.RemoveAt(_templateChain.Count - 1);
        }
    }

    private void ApplyDefinition(SceneObject obj, JsonElement def, FieldPlace place, bool overriding)
    {
        // Keys are applied in the order they stand in the file, and only those present, so a
        // template's other settings stay as they were.
        foreach (var prop in def.EnumerateObject())
        {
            var at = place.WithField(prop.Name);
            var v = prop.Value;
            switch (prop.Name)
            {
                // Already read by BuildObject.
                case "name":
                case "template":
                    break;
                case "transform":
                    ApplyTransform(obj.Transform, v, at);
                    break;
                case "tag":
                    if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) throw at.Expected("a tag name", v);
                    obj.Tag = v.GetString()!;
                    break;
                case "layer":
                    if (v.ValueKind != JsonValueKind.String) throw at.Expected("a layer name", v);
                    var layer = Layers.NameToLayer(v.GetString()!);
                    if (layer < 0) throw at.Fail($"unknown layer \"{v.GetString()}\" (layers: {string.Join(", ", LayerNames())})");
                    obj.Layer = layer;
                    break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw at.Expected("true or false", v);
                    obj.SetActive(v.GetBoolean());
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) throw at.Expected("an array of components", v);
                    foreach (var c in v.EnumerateArray()) ApplyComponent(obj, c, at, overriding);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw at.Expected("an array of objects", v);
                    foreach (var child in v.EnumerateArray()) BuildObject(child, obj.Transform, place, "Object");
                    break;
                default:
                    throw at.Fail($"unknown key \"{prop.Name}\" (an object has {string.Join(", ", ObjectKeys)})");
            }
        }
    }

    private static void ApplyTransform(Transform transform, JsonElement def, FieldPlace place)
    {
        if (def.ValueKind != JsonValueKind.Object) throw place.Expected("an object with position, rotation and scale", def);
        // Parts not given keep their values, so a use of a template can move it without resetting
        // its rotation or scale.
        foreach (var prop in def.EnumerateObject())
        {
            var at = place.WithField($"transform.{prop.Name}");
            switch (prop.Name)
            {
                case "position":
                    var p = SceneValueReader.Floats(prop.Value, 3, at);
                    transform.LocalPosition = new(p[0], p[1], p[2]);
                    break;
                case "rotation":
                    transform.LocalRotation = SceneValueReader.ReadRotation(prop.Value, at);
                    break;
                case "scale":
                    if (prop.Value.ValueKind == JsonValueKind.Number)
                    {
                        // one number: the same scale on every axis
                        if (!prop.Value.TryGetDouble(out var u) || Math.Abs(u) > float.MaxValue) throw at.Expected("a number", prop.Value);
                        // The check above keeps this cast finite: 1e39 is refused, as a float
                        // reaches only about 3.4e38.
                        transform.LocalScale = new((float)u);
                    }
                    else
                    {
                        var s = SceneValueReader.Floats(prop.Value, 3, at);
                        transform.LocalScale = new(s[0], s[1], s[2]);
                    }
                    break;
                default:
                    throw at.Fail($"unknown key \"{prop.Name}\" (a transform has position, rotation and scale)");
            }
        }
    }

    // ---- components and their fields ----

    private void ApplyComponent(SceneObject obj, JsonElement def, FieldPlace place, bool overriding)
    {
        if (def.ValueKind != JsonValueKind.Object) throw place.Expected("a component {\"type\": ..., \"fields\": {...}}", def);
        if (!def.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw place.Fail("a component needs a \"type\" naming its class");
        var name = typeName.GetString()!;
        // Replaces the field "components" in the place, so messages name the component's type as
        // the file wrote it.
        var at = place.WithField(name);
        if (!ComponentTypes.TryFind(name, out var type, out var problem)) throw at.Fail(problem);

        // Stays Undefined when there is no "fields" key. All keys are checked before the component
        // is made or fetched.
        JsonElement fields = default;
        foreach (var prop in def.EnumerateObject())
        {
            if (prop.Name == "fields")
            {
                if (prop.Value.ValueKind != JsonValueKind.Object) throw at.WithField($"{name}.fields").Expected("an object of field values", prop.Value);
                fields = prop.Value;
            }
            else if (prop.Name != "type") throw at.Fail($"unknown key \"{prop.Name}\" (a component has \"type\" and \"fields\")");
        }

        Component component;
        if (overriding)
        {
            component = obj.GetComponent(type) ?? throw at.Fail($"the template has no {type.Name} component on \"{obj.Name}\" to override");
        }
        else
        {
            if (type.GetConstructor(Type.EmptyTypes) is not { } ctor) throw at.Fail($"{type.Name} has no public constructor without parameters");
            // Invoke wraps what a constructor throws, so the inner exception is the one reported.
            try { component = (Component)ctor.Invoke(null); }
            catch (TargetInvocationException e) { throw at.Fail($"{type.Name} could not be made: {e.InnerException?.Message}", e.InnerException); }
            obj.AddComponent(component);
        }

        // Recorded before the early return below, so a component without fields also hears
        // OnValuesSet.
        _valued.Add((component, at));
        if (fields.ValueKind != JsonValueKind.Object) return;
        var members = SceneMembers.Of(type);
        foreach (var prop in fields.EnumerateObject())
        {
            var fieldAt = place.WithField($"{name}.{prop.Name}");
            var member = SceneMembers.Find(members, type, prop.Name, fieldAt);
            // A plain value is set during the read; for an object reference this same assignment
            // waits in _pending until ResolveReferences.
            _values.Read(prop.Value, member.Type, fieldAt, v => SceneMembers.Set(component, member, v, fieldAt));
        }
    }

    /// <summary>Each component built or overridden hears that its values are set, in the order of the file.</summary>
    private void TellValuesSet()
    {
        foreach (var (component, place) in _valued) ValuesSet(component, place);
        _valued.Clear();
    }

    /// <summary>Calls the component's <c>OnValuesSet</c>; a refusal fails at the place of the component (and of the field it names).</summary>
    internal static void ValuesSet(Component component, FieldPlace place)
    {
        // Shared with ComponentValues, which calls it after filling a component of its own, so
        // both report a refusal in the same form.
        var type = component.GetType().Name;
        try { component.CallValuesSet(); }
        catch (FieldValueException e)
        {
            // The component's own fault becomes the cause when it gave one, otherwise the refusal
            // itself.
            throw place.WithField($"{type}.{e.Field}").Fail($"{e.Field} refused the value: {e.Message}", e.InnerException ?? e);
        }
        catch (Exception e) when (e is not SceneFileException)
        {
            throw place.WithField(type).Fail($"{type} refused its values: {e.Message}", e);
        }
    }

    // ---- references ----

    private void ResolveReferences()
    {
        foreach (var p in _pending)
        {
            var target = Lookup(p.Name, p.Scope)
                ?? throw p.Place.Fail($"unknown object \"{p.Name}\": no object of the scene has that name or path");
            // The field's type decides what is stored: the object, its transform, or its component
            // of that type. A missing one fails the whole build.
            object value;
            if (p.Type == typeof(SceneObject)) value = target;
            else if (p.Type == typeof(Transform)) value = target.Transform;
            else value = target.GetComponent(p.Type)
                ?? throw p.Place.Fail($"object \"{p.Name}\" has no {SceneValueReader.TypeName(p.Type)} component");
            p.Assign(value);
        }
        _pending.Clear();
    }

    /// <summary>Inside a template its own objects first (innermost template out), then the objects of this build, then the world's.</summary>
    private SceneObject? Lookup(string name, Scope? scope)
    {
        // Two instances of a lamp template that both refer to "Bulb" each get their own bulb,
        // because each reference carries its own instance's scope.
        for (var s = scope; s is not null; s = s.Outer)
        {
            if (s.Root is null) continue;
            var inside = FindUnder(s.Root, name, s.Root);
            if (inside is not null) return inside;
        }
        // With duplicate names the object made first wins. Paths are measured here from the top of
        // each object's own tree.
        foreach (var o in _made)
            if (!o.IsDestroyed && Matches(o, name, o.Transform.Root.SceneObject)) return o;
        // Comes last, so names in the build hide equal names already in the world, yet a template
        // made at run time can still refer to those.
        return World.Find(name);
    }

    private static SceneObject? FindUnder(SceneObject obj, string name, SceneObject root)
    {
        // Depth first, an object before its children, so the first match in that order is
        // returned.
        if (Matches(obj, name, root)) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindUnder(child.SceneObject, name, root);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A plain name matches the object's name; "A/B/C" matches its path from <paramref name="root"/> (inclusive).</summary>
    private static bool Matches(SceneObject obj, string name, SceneObject root)
    {
        // One slash anywhere makes it a path: "Lamp1" matches at any depth, but "/Lamp1" only the
        // root itself, since the outer slashes are trimmed before comparing.
        if (!name.Contains('/')) return obj.Name == name;
        var parts = new List<string>();
        // Climbs from the object and reverses: Bulb, Lamp1, Level becomes "Level/Lamp1/Bulb". An
        // object not under the root runs out of parents and does not match.
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
            if (t.SceneObject == root) { parts.Reverse(); return string.Join('/', parts) == name.Trim('/'); }
        }
        return false;
    }

    // ---- bookkeeping ----

    private void Collect(SceneObject obj)
    {
        // Takes in the whole tree a template built by itself, so that its objects can be found by
        // name and undone like the others.
        _made.Add(obj);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject);
    }

    private void DestroyMade()
    {
        // Passes on only the topmost made objects; one whose parent was also made is left to go
        // with that parent.
        var made = _made.ToHashSet();
        var roots = _made.Where(o => o.Transform.Parent is not { } p || !made.Contains(p.SceneObject)).ToList();
        World.DestroyObjectsNow(roots);
    }

    /// <summary>
    /// "" and "Level" give "Level"; "Level" and "Lamp1" give "Level/Lamp1". File and UsedAt carry
    /// over, while the parent's field is dropped.
    /// </summary>
    private static FieldPlace Place(FieldPlace parent, string name) =>
        parent with { ObjectPath = parent.ObjectPath.Length == 0 ? name : $"{parent.ObjectPath}/{name}", Field = null };

    private static IEnumerable<string> LayerNames()
    {
        // Goes through layer numbers 0 to 31 and skips those without a name, so the message lists
        // only names a file can use.
        for (int i = 0; i < 32; i++)
            if (Layers.NameOf(i) is { Length: > 0 } n) yield return $"\"{n}\"";
    }
}
