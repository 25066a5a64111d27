/*
 * Tests of component values that are read from JSON apart from a scene file and set later, and of
 * components that refuse their values. ComponentValues.Read checks type and fields at once, while
 * AddTo creates the component and looks up the objects it names. Picky is the test component for
 * refusals: its OnValuesSet throws or sets a flag, and its OnCreate asserts that this came first.
 * Faults are compared with those the scene loader reports for the same fields.
 */
using System.Numerics;
using System.Text.Json;

namespace MiniGolf.Engine.Tests.Scenes;

/// <summary>A component that checks what its values name once they are all set, as one reading a file would.</summary>
public sealed class Picky : Component
{
    public string source = "";
    public float size = 1f;
    public PhysicMaterial? surface;
    public bool checkedBeforeCreate;

    /// <summary>
    /// Shows both ways to refuse. A FieldValueException names the field, so the error can point at
    /// Picky.source; any other exception leaves only the component to name. The flag is set only
    /// when both checks pass.
    /// </summary>
    protected override void OnValuesSet()
    {
        if (source == "missing") throw new FieldValueException(nameof(source), "there is no such source", new FileNotFoundException("missing.dat"));
        if (size < 0) throw new InvalidOperationException("a size is never negative");
        checkedBeforeCreate = true;
    }

    /// <summary>
    /// An empty source is let through, so a Picky that was given no source does not fail here.
    /// </summary>
    protected override void OnCreate() => Assert.True(checkedBeforeCreate || source.Length == 0);
}

public class ComponentValuesTests
{
    /// <summary>
    /// Clone gives an element that does not depend on the lifetime of the parsed document.
    /// </summary>
    private static JsonElement Json(string text) => JsonDocument.Parse(text).RootElement.Clone();

    [Fact]
    public void Values_read_apart_from_a_scene_file_are_set_when_the_component_is_added_and_names_are_found_then()
    {
        using var f = new SceneFolder();
        // No Ball exists yet when the values are read. Mesh and template names must be known now,
        // as the faults below show, but object names wait until AddTo.
        var values = ComponentValues.Read("Spinner", Json("""
            { "Speed": 2.5, "Mode": "Fast", "Axis": [0, 1, 0], "Shape": "box", "Spawn": "Flag", "Target": "Ball", "Partner": "Later" }
            """), f.World, "layout.json", "pieces[0]", f.Loader);
        var ball = f.World.CreateObject("Ball");
        var missing = new List<(string, string)>();

        // The lookup is passed in by the caller, and a name it can't find goes to the callback
        // instead of throwing: Partner asks for "Later", which is never created.
        var spinner = (Spinner)values.AddTo(f.World.CreateObject("piece"), f.World.Find, (field, name) => missing.Add((field, name)));

        Assert.Equal((2.5f, SpinMode.Fast, Vector3.UnitY), (spinner.Speed, spinner.Mode, spinner.Axis));
        Assert.Same(f.Box, spinner.Shape);
        Assert.Equal("Flag", Assert.IsAssignableFrom<Template>(spinner.Spawn).Name);
        Assert.Same(ball, spinner.Target);
        Assert.Same(ball, spinner.TargetAtCreate); // created with its values, not before
        Assert.Equal([("Partner", "Later")], missing);
    }

    [Theory]
    [InlineData("""{ "Sped": 1 }""", "Spinner.Sped")]
    [InlineData("""{ "Secret": 1 }""", "Spinner.Secret")]
    [InlineData("""{ "Laps": 2.5 }""", "Spinner.Laps")]
    [InlineData("""{ "Mode": "Slow" }""", "Spinner.Mode")]
    [InlineData("""{ "Path": [[0, 0, 0], "up"] }""", "Spinner.Path[1]")]
    [InlineData("""{ "Shape": "pyramid" }""", "Spinner.Shape")]
    [InlineData("""{ "Spawn": "Nothing" }""", "Spinner.Spawn")]
    public void A_fault_reads_as_it_does_in_a_scene_file(string fields, string field)
    {
        using var f = new SceneFolder();
        var file = f.Scene("hole", $$"""{ "objects": [ { "name": "Wall", "components": [ { "type": "Spinner", "fields": {{fields}} } ] } ] }""");
        var inScene = Assert.Throws<SceneFileException>(() => f.Loader.LoadSceneFile(f.World, file));

        // The same fields, read without a scene: file and object path are the caller's own labels,
        // but field and problem must match the scene loader's exactly.
        var read = Assert.Throws<SceneFileException>(() => ComponentValues.Read("Spinner", Json(fields), f.World, "layout.json", "pieces[3]", f.Loader));

        Assert.Equal(("layout.json", "pieces[3]", field), (read.FilePath, read.ObjectPath, read.Field));
        Assert.Equal(inScene.Field, read.Field);
        Assert.Equal(inScene.Problem, read.Problem);
    }

    [Fact]
    public void An_unknown_component_type_is_refused_when_read()
    {
        using var f = new SceneFolder();
        // The fields are a default JsonElement, holding no JSON at all; the error must be about
        // the type name.
        var e = Assert.Throws<SceneFileException>(() => ComponentValues.Read("Nope", default, f.World, "layout.json", "pieces[0]"));
        Assert.Contains("unknown component", e.Problem);
    }

    [Fact]
    public void A_component_refusing_its_values_after_they_are_set_fails_the_load_at_its_field()
    {
        using var f = new SceneFolder();
        var file = f.Scene("hole", """{ "objects": [ { "name": "Before" }, { "name": "Gate", "components": [ { "type": "Picky", "fields": { "source": "missing" } } ] } ] }""");

        var e = Assert.Throws<SceneFileException>(() => f.Loader.LoadSceneFile(f.World, file));

        Assert.Equal(("Gate", "Picky.source"), (e.ObjectPath, e.Field));
        Assert.Contains("there is no such source", e.Message);
        Assert.IsType<FileNotFoundException>(e.InnerException);
        // "Before" comes ahead of the faulty object in the file, yet it must be gone too: a load
        // succeeds whole or leaves no live object.
        Assert.DoesNotContain(f.World.Objects, o => !o.IsDestroyed);
    }

    [Fact]
    public void A_component_refusing_its_values_otherwise_is_named_and_a_good_one_is_checked_before_it_is_created()
    {
        using var f = new SceneFolder();
        var bad = f.Scene("bad", """{ "objects": [ { "name": "Gate", "components": [ { "type": "Picky", "fields": { "size": -1 } } ] } ] }""");
        var good = f.Scene("good", """{ "objects": [ { "name": "Gate", "components": [ { "type": "Picky", "fields": { "source": "here", "surface": { "friction": 0.2, "bounciness": 0.5, "rolling": 0.3 } } } ] } ] }""");

        // The bad scene goes first, so this also shows that the same loader and world still work
        // after a failed load.
        var e = Assert.Throws<SceneFileException>(() => f.Loader.LoadSceneFile(f.World, bad));
        var picky = f.Loader.LoadSceneFile(f.World, good)[0].GetComponent<Picky>()!;

        // A plain exception names no field, so Field holds the component's type alone, not
        // "Picky.size".
        Assert.Equal("Picky", e.Field);
        Assert.Contains("a size is never negative", e.Message);
        Assert.True(picky.checkedBeforeCreate);
        Assert.Equal((0.2f, 0.5f, 0.3f), (picky.surface!.DynamicFriction, picky.surface.Bounciness, picky.surface.RollingFriction));
    }
}
