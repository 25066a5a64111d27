namespace MiniGolf;

/// <summary>
/// A hole layout file that cannot be built. The message names the file, the piece (a tile of the map,
/// "tiles row 3, column 5", or an entry of the piece list, "pieces[2] (bumper)") and the field.
/// </summary>
public sealed class HoleLayoutException : Exception
{
    public HoleLayoutException(string file, string? piece, string? field, string problem, Exception? inner = null)
        : base(Compose(file, piece, field, problem), inner)
    {
        File = file;
        Piece = piece;
        Field = field;
        Problem = problem;
    }

    /// <summary>The layout file that is wrong.</summary>
    public string File { get; }

    /// <summary>The piece that is wrong, or null when the fault is in the file as a whole.</summary>
    public string? Piece { get; }

    /// <summary>The field of the piece ("at", "fields.rotateSpeed"), or null.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    private static string Compose(string file, string? piece, string? field, string problem)
    {
        var where = file;
        if (piece is not null) where += $", piece \"{piece}\"";
        if (field is not null) where += $", field \"{field}\"";
        return $"{where}: {problem}";
    }
}
