using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>Where in which file a value comes from, for error messages.</summary>
/// <param name="UsedAt">For objects inside a template: where the template was used ("Level/Lamp1 in level1.json").</param>
internal readonly record struct FieldPlace(string File, string ObjectPath, string? Field, string? UsedAt)
{
    public FieldPlace WithField(string field) => this with { Field = field };

    public FieldPlace At(int index) => this with { Field = $"{Field}[{index}]" };

    public FieldPlace Child(string name) => this with { ObjectPath = $"{ObjectPath}/{name}", Field = null };

    public SceneFileException Fail(string problem, Exception? inner = null) =>
        new(File, ObjectPath, Field, UsedAt is null ? problem : $"{problem} (in the template used at {UsedAt})", null, inner);

    public SceneFileException Expected(string what, JsonElement found) => Fail($"expected {what}, found {SceneValueReader.Describe(found)}");
}
