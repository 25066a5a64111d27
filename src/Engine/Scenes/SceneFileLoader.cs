using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>
/// Reads scenes and templates from JSON files: the scene list (Scenes/scenes.json), scene files
/// (Scenes/name.json) and templates (Templates/name.json), under one content folder.
/// <para>
/// The scene list names the scenes in index order; each name is the file name of a scene without
/// ".json": <c>{ "scenes": ["menu", "level1", "level2"] }</c>.
/// </para>
/// <para>
/// A scene file is <c>{ "objects": [ ... ] }</c>. Each object may give <c>name</c>, <c>transform</c>
/// (<c>position</c> [x, y, z], <c>rotation</c> in Euler degrees [x, y, z], <c>scale</c> [x, y, z] or one
/// number; local to the parent), <c>tag</c>, <c>layer</c> (a name of <see cref="Layers"/>),
/// <c>active</c>, <c>components</c> and <c>children</c>:
/// <code>
/// {
///   "objects": [
///     { "name": "Level", "layer": "Wall",
///       "children": [
///         { "name": "Spinner", "transform": { "position": [0, 0.5, 3], "rotation": [0, 45, 0] },
///           "components": [ { "type": "Rotator", "fields": { "Speed": 90, "Axis": [0, 1, 0], "Follow": "Player" } } ] }
///       ] },
///     { "template": "Lamp", "name": "Lamp1", "transform": { "position": [0, 0, 12] },
///       "components": [ { "type": "Flicker", "fields": { "Rate": 0.2 } } ] },
///     { "name": "Player", "tag": "Player", "components": [ { "type": "MeshView", "fields": { "Mesh": "sphere" } } ] }
///   ]
/// }
/// </code>
/// A component is <c>{ "type": ClassName, "fields": { Name: value } }</c>, its class one of
/// <see cref="ComponentTypes"/>. Fields are the component's
/// public fields and settable properties and its fields marked <see cref="SceneFieldAttribute"/>. Values:
/// true/false, numbers, strings, enum member names, [x, y] / [x, y, z] / [x, y, z, w] for vectors
/// (a quaternion may be 3 Euler degrees), arrays for arrays and lists; for a field of an object,
/// transform or component type the name of an object ("Player") or its path ("Level/Spinner"), resolved
/// once the whole scene exists (a component field takes that object's first component of its type);
/// for any other class the name of an asset registered in <see cref="World.Assets"/>, and for a
/// <see cref="Template"/> field also the name of a template file. Colours go into
/// <see cref="System.Numerics.Vector4"/> fields as [r, g, b, a] until a colour type registers with
/// <see cref="SceneValueConverters"/>.
/// </para>
/// <para>
/// An object with <c>template</c> is a copy of that template; its other keys override the copy's
/// name, transform (only the parts given), tag, layer and active flag, set fields on the copy's own
/// components (named by type) and add children. A template file holds one object definition, which may
/// itself use templates (but never, through any chain, itself). Object names inside a template are looked
/// up among the template's own objects first, then among the scene's.
/// </para>
/// <para>
/// A fault (malformed JSON, an unknown key, component, field, object, asset, template or layer, a value of
/// the wrong type) throws <see cref="SceneFileException"/> naming the file, the object path and the field,
/// and nothing of the scene is left in the world. No component is created or enabled before the whole
/// scene is built and its references are set.
/// </para>
/// </summary>
public sealed class SceneFileLoader
{
    public const string SceneListFileName = "scenes.json";

    private readonly Dictionary<string, TemplateFile> _templates = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>Scenes in <paramref name="contentFolder"/>/Scenes, templates in <paramref name="contentFolder"/>/Templates.</summary>
    public SceneFileLoader(string contentFolder)
        : this(Path.Combine(contentFolder, "Scenes"), Path.Combine(contentFolder, "Templates")) { }

    public SceneFileLoader(string scenesFolder, string templatesFolder)
    {
        ScenesFolder = Path.GetFullPath(scenesFolder);
        TemplatesFolder = Path.GetFullPath(templatesFolder);
    }

    public string ScenesFolder { get; }
    public string TemplatesFolder { get; }

    /// <summary>Reads the scene list; each entry builds its scene file when the scene is loaded.</summary>
    public SceneList LoadSceneList()
    {
        var path = Path.Combine(ScenesFolder, SceneListFileName);
        var root = SceneFile.Read(path);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(path, null, "scenes", "a scene list is { \"scenes\": [names of scene files in index order] }");
        foreach (var prop in root.EnumerateObject())
            if (prop.Name != "scenes") throw new SceneFileException(path, null, prop.Name, $"unknown key \"{prop.Name}\" (a scene list has only \"scenes\")");

        var list = new SceneList();
        int index = 0;
        foreach (var entry in scenes.EnumerateArray())
        {
            var field = $"scenes[{index}]";
            var name = entry.ValueKind == JsonValueKind.String ? entry.GetString()! : null;
            if (name is null || !SceneFile.IsPlainName(name))
                throw new SceneFileException(path, null, field, $"expected the name of a scene file (without folders), found {SceneValueReader.Describe(entry)}");
            if (list.IndexOf(name) >= 0) throw new SceneFileException(path, null, field, $"scene \"{name}\" is listed twice");
            var file = SceneFilePath(name);
            if (!File.Exists(file)) throw new SceneFileException(path, null, field, $"there is no scene file {file}");
            list.Add(name, world => LoadSceneFile(world, file));
            index++;
        }
        return list;
    }

    /// <summary>Builds the scene file Scenes/<paramref name="sceneName"/>.json into the world; returns its root objects.</summary>
    public IReadOnlyList<SceneObject> LoadScene(World world, string sceneName)
    {
        if (!SceneFile.IsPlainName(sceneName)) throw new ArgumentException($"\"{sceneName}\" is not a scene name.", nameof(sceneName));
        return LoadSceneFile(world, SceneFilePath(sceneName));
    }

    /// <summary>Builds a scene file into the world, adding to what is there; returns its root objects.</summary>
    public IReadOnlyList<SceneObject> LoadSceneFile(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        path = Path.GetFullPath(path);
        var root = SceneFile.Read(path);
        return SceneBuild.Run(world, this, path, build => build.BuildScene(root, path));
    }

    /// <summary>Reads Templates/<paramref name="name"/>.json (once per loader).</summary>
    public TemplateFile LoadTemplate(string name)
    {
        if (!SceneFile.IsPlainName(name)) throw new ArgumentException($"\"{name}\" is not a template name.", nameof(name));
        lock (_gate)
        {
            if (_templates.TryGetValue(name, out var known)) return known;
        }
        var path = Path.Combine(TemplatesFolder, name + ".json");
        var template = new TemplateFile(name, path, SceneFile.Read(path), this);
        lock (_gate)
        {
            return _templates.TryAdd(name, template) ? template : _templates[name];
        }
    }

    /// <summary>Registers every template file of the templates folder in the registry by name; returns how many.</summary>
    public int RegisterTemplates(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (!Directory.Exists(TemplatesFolder)) return 0;
        int count = 0;
        foreach (var file in Directory.EnumerateFiles(TemplatesFolder, "*.json").Order(StringComparer.Ordinal))
        {
            assets.Register<Template>(Path.GetFileNameWithoutExtension(file), LoadTemplate(Path.GetFileNameWithoutExtension(file)));
            count++;
        }
        return count;
    }

    /// <summary>A template registered in the world, else a template file (which is then registered); null when neither exists.</summary>
    internal Template? FindTemplate(World world, string name, FieldPlace usedAt)
    {
        if (world.Assets.TryGet<Template>(name, out var registered)) return registered;
        if (!SceneFile.IsPlainName(name) || !File.Exists(Path.Combine(TemplatesFolder, name + ".json"))) return null;
        TemplateFile template;
        try { template = LoadTemplate(name); }
        catch (SceneFileException e)
        {
            throw new SceneFileException(e.FilePath, e.ObjectPath, e.Field, $"{e.Problem} (template used at \"{usedAt.ObjectPath}\" in {usedAt.File})", e.Line, e);
        }
        world.Assets.Register<Template>(name, template);
        return template;
    }

    private string SceneFilePath(string name) => Path.Combine(ScenesFolder, name + ".json");
}
