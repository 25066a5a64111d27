using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Text;

namespace MiniGolf.Server.Redis;

/// <summary>
/// The lines of a plain call relayed from node to node ("SESSION\trelay\tROOM\tSENDER\tVIEW\tMETHOD\tA,B,..."),
/// written and read as bytes. Every relayed call passes through here twice, tens of thousands of times a
/// second on a busy node, so neither side makes a string of the line or of its fields: the sender writes
/// one byte array per shard it reaches, and the receiver reads the fields where they lie. Method names
/// are short and ASCII (checked before a call is relayed) and repeat, so the receiver keeps the strings
/// it has made for them.
/// </summary>
internal static class RelayLines
{
    /// <summary>Longer than any line's fields after the session: a room number, two numbers, a name of up to 64 characters and 8 arguments.</summary>
    public const int MostTail = 256;

    /// <summary>How many method names are kept; names past that are made anew each time.</summary>
    private const int MostNames = 1024;

    private static readonly ConcurrentDictionary<string, string> Names = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> NameLookup = Names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Writes everything after the session ("\trelay\tROOM\tSENDER\tVIEW\tMETHOD\tARGS") into
    /// <paramref name="buffer"/> (<see cref="MostTail"/> bytes), and returns the part written.
    /// </summary>
    public static ReadOnlySpan<byte> Tail(Span<byte> buffer, long room, int sender, int viewID, string methodName, int[] args)
    {
        var at = 0;
        Put(buffer, ref at, "\trelay\t"u8);
        Utf8Formatter.TryFormat(room, buffer[at..], out var n); at += n;
        buffer[at++] = (byte)'\t';
        Utf8Formatter.TryFormat(sender, buffer[at..], out n); at += n;
        buffer[at++] = (byte)'\t';
        Utf8Formatter.TryFormat(viewID, buffer[at..], out n); at += n;
        buffer[at++] = (byte)'\t';
        at += Encoding.ASCII.GetBytes(methodName, buffer[at..]);
        buffer[at++] = (byte)'\t';
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) buffer[at++] = (byte)',';
            Utf8Formatter.TryFormat(args[i], buffer[at..], out n); at += n;
        }
        return buffer[..at];
    }

    /// <summary>One message for one shard: a line for each of <paramref name="sessions"/>, each the session and then <paramref name="tail"/>.</summary>
    public static byte[] Message(ReadOnlySpan<byte> tail, ReadOnlySpan<byte[]> sessions)
    {
        var length = sessions.Length - 1;
        foreach (var s in sessions) length += s.Length + tail.Length;
        var message = new byte[length];
        var at = 0;
        foreach (var s in sessions)
        {
            if (at > 0) message[at++] = (byte)'\n';
            Put(message, ref at, s);
            Put(message, ref at, tail);
        }
        return message;
    }

    /// <summary>The fields of a relay line; false when it is not one (or not a whole one).</summary>
    public static bool TryRead(ReadOnlySpan<byte> line, out long session, out long room, out int sender, out int viewID, out string methodName, out int[] args)
    {
        session = 0; room = 0; sender = 0; viewID = 0; methodName = ""; args = [];
        if (line.Count((byte)'\t') != 6) return false;
        var rest = line;
        if (!Whole(Field(ref rest), out session) || !Field(ref rest).SequenceEqual("relay"u8) || !Whole(Field(ref rest), out room)
            || !Whole(Field(ref rest), out sender) || !Whole(Field(ref rest), out viewID)) return false;
        var name = Field(ref rest);
        var list = Field(ref rest);
        if (name.Length is 0 or > 64 || !Ascii.IsValid(name)) return false;
        Span<char> chars = stackalloc char[name.Length];
        Ascii.ToUtf16(name, chars, out _);
        methodName = NameOf(chars);
        args = list.IsEmpty ? [] : new int[list.Count((byte)',') + 1];
        for (int i = 0; i < args.Length; i++)
        {
            var comma = list.IndexOf((byte)',');
            if (!Whole(comma < 0 ? list : list[..comma], out args[i])) return false;
            list = comma < 0 ? default : list[(comma + 1)..];
        }
        return true;
    }

    /// <summary>The field <paramref name="rest"/> begins with, up to the next tab; <paramref name="rest"/> is left after that tab (empty after the last field).</summary>
    private static ReadOnlySpan<byte> Field(ref ReadOnlySpan<byte> rest)
    {
        var tab = rest.IndexOf((byte)'\t');
        var field = tab < 0 ? rest : rest[..tab];
        rest = tab < 0 ? default : rest[(tab + 1)..];
        return field;
    }

    private static string NameOf(ReadOnlySpan<char> name)
    {
        if (NameLookup.TryGetValue(name, out var known)) return known;
        var made = new string(name);
        return Names.Count < MostNames ? Names.GetOrAdd(made, made) : made;
    }

    private static bool Whole(ReadOnlySpan<byte> text, out long value) => Utf8Parser.TryParse(text, out value, out var used) && used == text.Length;

    private static bool Whole(ReadOnlySpan<byte> text, out int value) => Utf8Parser.TryParse(text, out value, out var used) && used == text.Length;

    private static void Put(Span<byte> into, ref int at, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(into[at..]);
        at += bytes.Length;
    }
}
