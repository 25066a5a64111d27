/*
 * Tests of loading scenes, templates and scene lists from JSON files. Each test writes its files
 * into a SceneFolder, loads them through the folder's loader, and inspects the objects in its
 * world or the SceneFileException it gets. References may point forward in the file, so they are
 * resolved before any component is created. A failed load must name file, object and field and
 * leave nothing alive. The scene list test goes on to load scenes by index through the host.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Scenes;

public class SceneFileLoaderTests
{
    /// <summary>
    /// One scene that covers the format: nested children, a field of each kind, references to
    /// objects declared later, and a template use with overrides. The scene's own "Cloth" is there
    /// as a decoy, since the Flag template holds an object of that name too.
    /// </summary>
    private const string Course = """
        {
          // hand-written: comments and trailing commas are allowed
          "objects": [
            { "name": "Course", "layer": "Wall", "tag": "Course",
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2 },
              "children": [
                { "name": "Wall3", "active": false, "transform": { "position": [0, 0, 5] },
                  "components": [ { "type": "Spinner", "fields": {
                    "Speed": 2.5, "Laps": 3, "Clockwise": true, "Phase": 0.25, "Label": "w", "Mode": "Fast",
                    "Offset": [1, 2], "Axis": [0, 1, 0], "Tint": [1, 0, 0.5, 1], "Tilt": [0, 90, 0],
                    "Paint": [0.2, 0.4, 0.6], "Shade": [1, 1, 1, 0.3], "Zone": [10, 20, 30, 40],
                    "Steps": [1, 2, 3], "Path": [[0, 0, 0], [1, 1, 1]],
                    "Target": "Ball", "Partner": "Course/Mill", "Pivot": "Ball", "Waypoints": ["Ball", "Course/Wall3", null],
                    "Shape": "box", "Spawn": "Flag", "Count": 7, "_secret": 9, "Enabled": false,
                  } } ] },
                { "name": "Mill", "components": [ { "type": "Spinner" } ] },
              ] },
            { "name": "Cloth" },
            { "template": "Flag", "name": "Flag1", "tag": "Goal", "transform": { "position": [0, 0, 12] },
              "components": [ { "type": "Spinner", "fields": { "Speed": 5 } } ],
              "children": [ { "name": "Extra" } ] },
            { "name": "Ball" },
          ]
        }
        """;

    [Fact]
    public void Scene_with_children_templates_and_forward_references_loads_with_the_right_values()
    {
        using var f = new SceneFolder();
        f.Scene("hole", Course);
        var roots = f.Load("hole");

        // Roots come back in file order, which the indexes below rely on; children are not among
        // them.
        Assert.Equal(["Course", "Cloth", "Flag1", "Ball"], roots.Select(r => r.Name));
        var course = roots[0];
        var ball = roots[3];
        Assert.Equal((TestLayers.Wall, "Course"), (course.Layer, course.Tag));
        Assert.Equal(new Vector3(1, 2, 3), course.Transform.LocalPosition);
        // A scale given as the single number 2 applies to all three axes.
        Assert.Equal(new Vector3(2), course.Transform.LocalScale);
        // Rotations are compared by dot product, which is 1 for equal unit quaternions, so
        // rounding in the Euler conversion does no harm.
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(0, 90, 0), course.Transform.LocalRotation) > 0.9999f);

        var wall = course.Transform.Find("Wall3")!.SceneObject;
        var mill = course.Transform.Find("Mill")!.SceneObject;
        Assert.False(wall.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 5), wall.Transform.LocalPosition);
        var s = wall.GetComponent<Spinner>()!;
        Assert.Equal((2.5f, 3, true, 0.25, "w", SpinMode.Fast), (s.Speed, s.Laps, s.Clockwise, s.Phase, s.Label, s.Mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(0, 1, 0), new Vector4(1, 0, 0.5f, 1)), (s.Offset, s.Axis, s.Tint));
        // Paint has three numbers and gets alpha 1; Shade gives its own alpha of 0.3.
        Assert.Equal((new Color(0.2f, 0.4f, 0.6f, 1f), new Color(1, 1, 1, 0.3f), new Rect(10, 20, 30, 40)), (s.Paint, s.Shade, s.Zone));
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(0, 90, 0), s.Tilt) > 0.9999f);
        Assert.Equal([1f, 2f, 3f], s.Steps!);
        Assert.Equal([Vector3.Zero, Vector3.One], s.Path);
        // references to objects declared later in the file
        Assert.Same(ball, s.Target);
        // The text in the file names an object, by path if need be, and the type of the field
        // decides what is stored: its Spinner here, its Transform for Pivot, the object itself for
        // Target.
        Assert.Same(mill.GetComponent<Spinner>(), s.Partner);
        Assert.Same(ball.Transform, s.Pivot);
        // A null in the file stays as an empty entry, so the later entries would keep their
        // places.
        Assert.Equal([ball, wall, null], s.Waypoints);
        // assets by name; a template field finds the template file
        Assert.Same(f.Box, s.Shape);
        Assert.Equal(Path.Combine(f.Root, "Templates", "Flag.json"), Assert.IsType<TemplateFile>(s.Spawn).Path);
        // "_secret" is a member the loader may set although it isn't public, and it is read back
        // here through Secret. The Faults table shows that the names "Secret" and "_hidden" are
        // refused.
        Assert.Equal((7, 9f, false), (s.Count, s.Secret, s.Enabled));

        // the template use: overrides win, the rest comes from the template
        var flag = roots[2];
        var flagSpinner = flag.GetComponent<Spinner>()!;
        Assert.Equal(("Flag1", "Goal"), (flag.Name, flag.Tag));
        Assert.Equal(new Vector3(0, 0, 12), flag.Transform.LocalPosition);
        // The use gives only a position, so the scale of (1, 3, 1) is still the template's.
        Assert.Equal(new Vector3(1, 3, 1), flag.Transform.LocalScale);
        // Fields merge one by one into the template's Spinner: Speed is overridden with 5, while
        // Laps keeps the template's 4.
        Assert.Equal((5f, 4), (flagSpinner.Speed, flagSpinner.Laps));
        // Children given at the use are added after the template's own.
        Assert.Equal(["Pole", "Extra"], flag.Transform.Children.Select(c => c.SceneObject.Name));
        // inside a template its own objects come first: its Cloth, not the scene's
        var cloth = flag.Transform.Find("Pole")!.Find("Cloth")!.SceneObject;
        Assert.Same(cloth, flagSpinner.Target);
        // a nested template reaches out to the scene's objects
        Assert.Same(ball, cloth.GetComponent<Spinner>()!.Target);

        // nothing ran until every reference was set
        f.Host.Step();
        // TargetAtCreate holds what Target was when the component was created; had creation come
        // before the references were set, it would not be this object.
        Assert.Same(cloth, flagSpinner.TargetAtCreate);
        Assert.Same(ball, cloth.GetComponent<Spinner>()!.TargetAtCreate);
    }

    [Fact]
    public void Template_file_is_registered_by_name_and_instantiated_at_run_time()
    {
        using var f = new SceneFolder();
        f.Scene("hole", """{ "objects": [ { "name": "Ball" }, { "name": "Cloth" } ] }""");
        f.Load("hole");
        // Registering makes the template files available as assets under their names, so it must
        // come before the Get below.
        Assert.Equal(4, f.Loader.RegisterTemplates(f.World.Assets));

        var template = f.World.Assets.Get<Template>("Flag");
        var copy = f.World.Instantiate(template, new Vector3(4, 0, 4), Quaternion.Identity);
        var again = f.World.Instantiate(template, new Vector3(8, 0, 8), Quaternion.Identity);

        Assert.Equal(("Flag", "Flag", new Vector3(4, 0, 4)), (copy.Name, copy.Tag, copy.Transform.Position));
        var cloth = copy.Transform.Find("Pole")!.Find("Cloth")!.SceneObject;
        // The scene has a root called Cloth as well, so this fails if the lookup starts in the
        // world instead of in the copy.
        Assert.Same(cloth, copy.GetComponent<Spinner>()!.Target);
        // Ball is not part of the template, so the name is looked up among the world's objects.
        Assert.Same(f.World.Find("Ball"), cloth.GetComponent<Spinner>()!.Target);
        // Each copy points at its own Cloth; a reference shared between copies would tie the two
        // flags together.
        Assert.NotSame(cloth, again.GetComponent<Spinner>()!.Target);
        Assert.Equal(new Vector3(8, 0, 8), again.Transform.Position);
    }

    /// <summary>
    /// Each row holds one fault. The object path starts at the root of the file that is named, so a
    /// fault inside a template reads "Broken/Arm", and the place of use, "Course/Broken", appears
    /// only among the words. Malformed JSON has neither object nor field, hence the nulls; its
    /// third line lacks a comma after "Ball".
    /// </summary>
    public static TheoryData<string, string, string?, string?, string[]> Faults => new()
    {
        // scene file; the file, object and field the error must name; words it must say
        { """{ "objects": [ { "name": "Course", "children": [ { "name": "Wall3", "components": [ { "type": "Nope" } ] } ] } ] }""",
            "hole.json", "Course/Wall3", "Nope", ["unknown component"] },
        { """{ "objects": [ { "name": "Course", "children": [ { "name": "Wall3", "components": [ { "type": "Twin" } ] } ] } ] }""",
            "hole.json", "Course/Wall3", "Twin", ["ambiguous", "Left.Twin", "Right.Twin"] },
        { """{ "objects": [ { "name": "Course", "children": [ { "name": "Wall3", "components": [ { "type": "Spinner", "fields": { "Sped": 1 } } ] } ] } ] }""",
            "hole.json", "Course/Wall3", "Spinner.Sped", ["unknown field"] },
        // only public and marked members are reachable
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "_hidden": 1 } } ] } ] }""",
            "hole.json", "Wall", "Spinner._hidden", ["unknown field"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Secret": 1 } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Secret", ["unknown field"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Speed": "fast" } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Speed", ["expected a number", "\"fast\""] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Laps": 2.5 } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Laps", ["whole number"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Axis": [0, 1] } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Axis", ["3 numbers"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Paint": [1, 0] } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Paint", ["4 numbers"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Mode": "Slow" } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Mode", ["Idle, Fast"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Path": [[0, 0, 0], "up"] } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Path[1]", ["3 numbers"] },
        { """{ "objects": [ { "name": "Course", "children": [ { "name": "Wall3", "components": [ { "type": "Spinner", "fields": { "Target": "Nobody" } } ] } ] } ] }""",
            "hole.json", "Course/Wall3", "Spinner.Target", ["unknown object", "Nobody"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Partner": "Ball" } } ] }, { "name": "Ball" } ] }""",
            "hole.json", "Wall", "Spinner.Partner", ["has no Spinner component"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Shape": "pyramid" } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Shape", ["unknown asset", "Mesh", "pyramid"] },
        { """{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": { "Spawn": "Nothing" } } ] } ] }""",
            "hole.json", "Wall", "Spinner.Spawn", ["unknown template"] },
        { """{ "objects": [ { "name": "Course", "children": [ { "template": "Missing", "name": "Hut" } ] } ] }""",
            "hole.json", "Course/Hut", "template", ["unknown template", "Missing"] },
        { """{ "objects": [ { "name": "Course", "children": [ { "name": "Pond", "layer": "Lava" } ] } ] }""",
            "hole.json", "Course/Pond", "layer", ["unknown layer", "Lava"] },
        { """{ "objects": [ { "name": "Wall", "transform": { "postion": [0, 0, 0] } } ] }""",
            "hole.json", "Wall", "transform.postion", ["unknown key"] },
        { """{ "objects": [ { "name": "Wall", "colour": "red" } ] }""",
            "hole.json", "Wall", "colour", ["unknown key"] },
        // faults inside templates name the template file, and where it was used
        { """{ "objects": [ { "name": "Course", "children": [ { "template": "Broken" } ] } ] }""",
            "Broken.json", "Broken/Arm", "Spinner.Laps", ["whole number", "Course/Broken in", "hole.json"] },
        { """{ "objects": [ { "template": "Loop" } ] }""",
            "Loop.json", "Loop/Inner/Loop", "template", ["uses itself", "Loop -> Loop"] },
        { "{ \"objects\": [\n  { \"name\": \"Wall\" },\n  { \"name\": \"Ball\" \"tag\": \"Player\" }\n] }",
            "hole.json", null, null, ["line 3", "malformed JSON", "after a value"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Scene_file_fault_is_refused_naming_file_object_and_field(string scene, string file, string? objectPath, string? field, string[] words)
    {
        using var f = new SceneFolder();
        f.Scene("hole", scene);
        var e = f.LoadFails("hole");

        // Only the file name is compared, as the folder in front of it belongs to the test's
        // SceneFolder.
        Assert.Equal(file, Path.GetFileName(e.FilePath));
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(file, e.Message);
        // Path and field must also stand in the message, in quotes, since a person reading the log
        // sees only that text.
        if (objectPath is not null) Assert.Contains($"\"{objectPath}\"", e.Message);
        if (field is not null) Assert.Contains($"\"{field}\"", e.Message);
        foreach (var w in words) Assert.Contains(w, e.Message);
        // System.Text.Json adds "LineNumber: …" to its own messages, counted from 0. The loader
        // gives the line in its own words, so that tail must not come through.
        Assert.DoesNotContain("LineNumber", e.Message);
        // Checked for every fault, including those where valid objects come before the bad one.
        Assert.Empty(f.Live);
    }

    [Fact]
    public void Failed_load_leaves_nothing_behind_and_creates_no_component()
    {
        using var f = new SceneFolder();
        // Created before the load, to show that cleaning up removes only what the load itself
        // made.
        var keeper = f.World.CreateObject("Keeper");
        // The list is static and so outlives a test; it is emptied here, or components created
        // earlier would be counted.
        Probe.Created = [];
        // everything is fine until the last reference, which names no object
        f.Scene("hole", """
            { "objects": [
              { "name": "Course", "components": [ { "type": "Spinner" } ],
                "children": [ { "name": "Wall", "components": [ { "type": "Spinner" } ] }, { "template": "Flag" } ] },
              { "name": "Ball", "components": [ { "type": "Spinner", "fields": { "Target": "Cup" } } ] }
            ] }
            """);

        f.LoadFails("hole");
        // One step after the failure, so that a component still waiting to be created would show
        // up in the checks below.
        f.Host.Step();

        Assert.Equal([keeper], f.Live);
        Assert.Null(f.World.Find("Course"));
        Assert.Empty(Probe.Created);
        Assert.Empty(f.World.FindObjectsOfType<Spinner>());
    }

    [Fact]
    public void Scene_list_loads_scenes_by_index_and_reports_each_load()
    {
        using var f = new SceneFolder();
        // The menu takes index 0, so hole n sits at index n, and "transition" comes last at 19.
        string[] names = ["golf_menu", .. Enumerable.Range(1, 18).Select(i => $"hole{i}"), "transition"];
        f.Scene("scenes", $$"""{ "scenes": [{{string.Join(", ", names.Select(n => $"\"{n}\""))}}] }""");
        // Every listed scene needs its file before the list is loaded, because an entry without
        // one is a fault.
        foreach (var n in names) f.Scene(n, $$"""{ "objects": [ { "name": "{{n}}-root" } ] }""");

        var list = f.Loader.LoadSceneList();
        Assert.Equal(names, list.Scenes.Select(s => s.Name));
        Assert.Equal(0, list.IndexOf("golf_menu"));
        Assert.Equal((0, "golf_menu"), (list[0].Index, list[0].Name));

        f.UseSceneList(list);
        var loaded = new List<int>();
        // Subscribed before the first load, so the list ends as [5, 0] with one entry per load.
        f.World.Scenes.SceneLoaded += loaded.Add;
        f.Host.LoadScene(5);
        Assert.Equal(("hole5", 5), (f.World.Scenes.CurrentName, f.World.Scenes.CurrentIndex));
        Assert.NotNull(f.World.Find("hole5-root"));

        // Scenes.Load is followed by a step before anything is checked, so the change of scene may
        // wait for the frame.
        f.World.Scenes.Load(0);
        f.Host.Step();
        Assert.Equal([5, 0], loaded);
        // Only the new scene's root is alive: loading replaces the objects of hole5 rather than
        // adding to them.
        Assert.Equal(["golf_menu-root"], f.Live.Select(o => o.Name));
    }

    /// <summary>
    /// Entries are counted from 0, so "scenes[2]" is the third. When the "scenes" key itself is
    /// missing, the error names that key without an index.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["golf_menu", "hole1", "golf_menu"] }""", "scenes[2]", "listed twice")]
    [InlineData("""{ "scenes": ["golf_menu", "hole1", "hole2"] }""", "scenes[2]", "no scene file")]
    [InlineData("""{ "scenes": ["golf_menu", "../hole1"] }""", "scenes[1]", "without folders")]
    [InlineData("""{ "levels": ["golf_menu"] }""", "scenes", "scene list")]
    public void Scene_list_fault_names_the_list_and_the_entry(string json, string field, string words)
    {
        using var f = new SceneFolder();
        // These two scenes exist, so each list has just the one fault it is meant to show; hole2
        // is left without a file for the second case.
        f.Scene("golf_menu", """{ "objects": [] }""");
        f.Scene("hole1", """{ "objects": [] }""");
        var path = f.Scene("scenes", json);

        var e = Assert.Throws<SceneFileException>(() => f.Loader.LoadSceneList());

        Assert.Equal(path, e.FilePath);
        Assert.Equal(field, e.Field);
        Assert.Contains(words, e.Message);
    }
}
