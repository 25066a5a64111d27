/*
 * Loads scenes whose hole layout is broken or missing and checks the error that comes back. Each
 * test writes its layout and scene files into a folder of its own under the temp directory, loads
 * the scene through SceneFileLoader into a HeadlessHost world, and looks at the SceneFileException
 * and at the HoleLayoutException inside it. The table feeds the theory with one mistake per row,
 * while the other test starts with no layout file and then writes one, so that a second load can
 * succeed. Both delete their folder in a finally block, so a failed assertion leaves no files
 * behind.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

public class BrokenLayoutTests
{
    /// <summary>
    /// A row is the layout text, the expected Piece, the expected Field and a fragment of the
    /// expected Problem. Null for a piece or field means the exception must hold null there, not
    /// that the check is left out. Tile places count from 0, rows from the top: in ".C.", ".x.",
    /// ".T." the x is at row 1, column 1.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Broken => new()
    {
        { """{ "tiles": [ ".C.", ".x.", ".T." ] }""", "tiles row 1, column 1 ('x')", "tiles", "unknown tile symbol 'x'" },
        { """{ "tiles": [ "CC", "T." ] }""", "tiles row 0, column 1 ('C')", "tiles", "second 'C'" },
        { """{ "tiles": [ ".C", ".." ] }""", null, "tiles", "no tee" },
        { """{ "tiles": [ "C", "T" ], "levels": [ "1", "a" ] }""", "tiles row 1, column 0 ('T')", "levels", "a digit" },
        { """{ "tiles": [ "...", ".B.", "T.C" ] }""", "tiles row 1, column 1 ('B')", "tiles", "banked corner" },
        { """{ "tiles": [ "C^", "T." ] }""", "tiles row 0, column 1 ('^')", "tiles", "beside the cup" },
        { """{ "tiles": [ "C", "T" ], "tileSize": -1 }""", null, "tileSize", "outside" },
        { """{ "tiles": [ "C", "T" ], "tile": [] }""", null, "tile", "unknown key" },
        { """{ "tiles": [ "C", "T" ], "pieces": [ { "kind": "windmill" } ] }""", "pieces[0]", "kind", "unknown kind \"windmill\"" },
        { """{ "tiles": [ "C", "T" ], "pieces": [ { "kind": "bumper", "at": [7, 0] } ] }""", "pieces[0] (bumper)", "at", "off the map" },
        { """{ "tiles": [ "C", "T" ], "pieces": [ { "kind": "hill", "from": [0, 0], "to": [0, 1], "slope": 3 } ] }""", "pieces[0] (hill)", "slope", "unknown field" },
        { """{ "tiles": [ "C", "T" ], "pieces": [ { "kind": "prop", "components": [ { "type": "Windmill" } ] } ] }""", "pieces[0] (prop)", "components[0].type", "unknown component" },
        { """{ "tiles": [ "C", "T" ], "pieces": [ { "kind": "prop", "components": [ { "type": "SpinBlade", "fields": { "rotateSpeed": "fast" } } ] } ] }""",
            "pieces[0] (prop)", "SpinBlade.rotateSpeed", "expected a number" },
        { """{ "tiles": [ "C", "T" ] """, null, null, "malformed JSON" },
        { """{ "description": "Two lines:\nround the post", "tiles": [ "C", "T" ] }""", null, "description", "one line" },
        { """{ "description": 3, "tiles": [ "C", "T" ] }""", null, "description", "a line of text" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_scene_with_a_broken_layout_fails_to_load_naming_the_layout_file_piece_and_field(string layout, string? piece, string? field, string problem)
    {
        // A new GUID for each run keeps the rows apart, so the recursive delete at the end removes
        // only this run's files.
        var folder = Path.Combine(Path.GetTempPath(), "minigolf-layouts", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        try
        {
            var layoutFile = Path.Combine(folder, "broken.json");
            File.WriteAllText(layoutFile, layout);
            var sceneFile = Path.Combine(folder, "Scenes", "hole.json");
            // With two dollar signs single braces stay plain JSON and only the doubled ones are
            // filled in. The objects on either side of the course let the last assertion cover the
            // whole scene, not just the object that failed.
            File.WriteAllText(sceneFile, $$"""
            { "objects": [
              { "name": "Before" },
              { "name": "Course", "components": [ { "type": "HoleLayout", "fields": { "layout": "{{layoutFile}}" } } ] },
              { "name": "After" } ] }
            """);
            // The scene gives its component as the text "HoleLayout", so the assembly's component
            // types are registered before the load.
            ComponentTypes.RegisterAssembly(typeof(HoleLayout).Assembly);
            using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLog() });

            var e = Assert.Throws<SceneFileException>(() => new SceneFileLoader(folder).LoadSceneFile(host.World, sceneFile));

            // The outer exception points at the scene field that named the layout; the inner one
            // points at the place inside the layout file.
            Assert.Equal("HoleLayout.layout", e.Field);
            var inner = Assert.IsType<HoleLayoutException>(e.InnerException);
            Assert.Equal(layoutFile, inner.File);
            Assert.Equal(piece, inner.Piece);
            Assert.Equal(field, inner.Field);
            Assert.Contains(problem, inner.Problem);
            Assert.Contains(layoutFile, e.Message);
            // The outer message must repeat the inner place when there is one: for the hill row it
            // has to contain both piece "pieces[0] (hill)" and field "slope".
            if (piece is not null) Assert.Contains($"piece \"{piece}\"", e.Message);
            if (field is not null) Assert.Contains($"field \"{field}\"", e.Message);
            // A failed load must leave nothing alive in the world, "Before" included. Destroyed
            // objects may still be listed, hence the filter.
            Assert.DoesNotContain(host.World.Objects, o => !o.IsDestroyed);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Naming_a_layout_reads_no_file_until_the_scene_has_set_it_and_a_missing_one_fails_the_scene()
    {
        var folder = Path.Combine(Path.GetTempPath(), "minigolf-layouts", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        try
        {
            var layoutFile = Path.Combine(folder, "later.json");
            var named = new HoleLayout { layout = layoutFile }; // the setter keeps the name and reads nothing
            Assert.Null(named.m_plan);
            var sceneFile = Path.Combine(folder, "Scenes", "hole.json");
            File.WriteAllText(sceneFile, $$"""{ "objects": [ { "name": "Course", "components": [ { "type": "HoleLayout", "fields": { "layout": "{{layoutFile}}" } } ] } ] }""");
            ComponentTypes.RegisterAssembly(typeof(HoleLayout).Assembly);
            using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLog() });
            CourseAssets.register(host.World);
            var loader = new SceneFileLoader(folder);

            var e = Assert.Throws<SceneFileException>(() => loader.LoadSceneFile(host.World, sceneFile));
            // World, loader and scene file stay the same and only the layout file is new, so this
            // load also shows that the earlier failure is not remembered.
            File.WriteAllText(layoutFile, """{ "tiles": [ "C", "T" ] }""");
            var course = loader.LoadSceneFile(host.World, sceneFile)[0];

            Assert.Equal("HoleLayout.layout", e.Field);
            Assert.Contains("no such layout file", Assert.IsType<HoleLayoutException>(e.InnerException).Problem);
            // No step has run since the load, so both the plan and the built fairway must be there
            // by the time LoadSceneFile returns.
            Assert.NotNull(course.GetComponent<HoleLayout>()!.m_plan);
            Assert.NotNull(course.Transform.Find("Fairway"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
