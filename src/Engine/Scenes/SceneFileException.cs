namespace MiniGolf.Engine;

/// <summary>
/// A scene, template or scene list file that cannot be loaded. The message names the file, the
/// object (its path from the file's root, "Level/Wall3") and the field where that is known, and the
/// line for malformed JSON.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string filePath, string? objectPath, string? field, string problem, int? line = null, Exception? inner = null)
        : base(Compose(filePath, objectPath, field, problem, line), inner)
    {
        FilePath = filePath;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
        Line = line;
    }

    /// <summary>The file that is wrong.</summary>
    public string FilePath { get; }

    /// <summary>The object's path in that file, or null when the fault is not in one object.</summary>
    public string? ObjectPath { get; }

    /// <summary>The field ("Spinner.Speed", "transform.position", "layer"), or null.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    /// <summary>The 1-based line, for malformed JSON.</summary>
    public int? Line { get; }

    private static string Compose(string filePath, string? objectPath, string? field, string problem, int? line)
    {
        var where = filePath;
        if (line is { } l) where += $", line {l}";
        if (objectPath is not null) where += $", object \"{objectPath}\"";
        if (field is not null) where += $", field \"{field}\"";
        return $"{where}: {problem}";
    }
}
