using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>Reads a scene, template or scene list file into JSON, turning every read failure into a <see cref="SceneFileException"/>.</summary>
internal static class SceneFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        // Files are written by hand: let authors leave notes and a comma after the last item.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonElement Read(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(path, null, null, $"cannot be read: {e.Message}", null, e);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? (int)l + 1 : (int?)null;
            var column = e.BytePositionInLine is { } c ? $" near column {c + 1}" : "";
            throw new SceneFileException(path, null, null, $"malformed JSON{column}: {FirstSentence(e.Message)}", line, e);
        }
    }

    /// <summary>True for a name that is a plain file name (no folders, no "..").</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static string FirstSentence(string message)
    {
        // System.Text.Json appends "Path: $ | LineNumber: 2 | BytePositionInLine: 7." (counting from 0);
        // the place is given already, counted from 1.
        foreach (var marker in (string[])[" Path:", " LineNumber:"])
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message;
    }
}
