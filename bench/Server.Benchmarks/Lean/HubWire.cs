using System.Buffers;
using MessagePack;

namespace MiniGolf.Server.Benchmarks.Lean;

/// <summary>
/// The room hub's SignalR MessagePack messages, written and read by hand for the few the lean players
/// use: each message is a variable-length size and a MessagePack array; an invocation is [1, headers,
/// invocation id, target, arguments, stream ids]; records are maps keyed by property name and enums
/// are their names. <see cref="WireCheck"/> reads what is written here with SignalR's own protocol.
/// </summary>
internal static class HubWire
{
    public static ReadOnlySpan<byte> Handshake => "{\"protocol\":\"messagepack\",\"version\":1}\u001e"u8;

    public enum Kind { Other, Ping, Close, Welcome, JoinedRoom, PlayerEntered, CreateRoomFailed, RemoteCall, Closing }

    /// <summary>What the lean players need of one message from the service.</summary>
    public struct Incoming
    {
        public Kind Kind;
        /// <summary>The players of a joined room; the view of a remote call.</summary>
        public int Number;
        /// <summary>A remote call is the ping (else the pong).</summary>
        public bool IsPing;
        public int Arg0, Arg1;
    }

    private delegate void Body<T>(ref MessagePackWriter w, T state);

    private static readonly ArrayBufferWriter<byte> Scratch = new(256);

    public static void Ping(ArrayBufferWriter<byte> to) => Write(to, static (ref MessagePackWriter w, int _) =>
    {
        w.WriteArrayHeader(1);
        w.Write(6);
    }, 0);

    public static void Hello(ArrayBufferWriter<byte> to) => Write(to, static (ref MessagePackWriter w, int _) =>
    {
        Invocation(ref w, "Hello"u8);
        w.WriteString("bench"u8);
        w.WriteArrayHeader(0);
    }, 0);

    public static void JoinOrCreate(ArrayBufferWriter<byte> to) => Write(to, static (ref MessagePackWriter w, int _) =>
    {
        Invocation(ref w, "JoinOrCreateRoom"u8);
        w.WriteMapHeader(3);
        w.WriteString("MaxPlayers"u8);
        w.Write(2);
        w.WriteString("IsOpen"u8);
        w.Write(true);
        w.WriteString("IsVisible"u8);
        w.Write(true);
        w.WriteArrayHeader(0);
    }, 0);

    /// <summary>A remote call to the room: the ping or the pong, carrying a timestamp in two halves.</summary>
    public static void RemoteCall(ArrayBufferWriter<byte> to, bool ping, int view, int arg0, int arg1) =>
        Write(to, static (ref MessagePackWriter w, (bool Ping, int View, int Arg0, int Arg1) c) =>
        {
            Invocation(ref w, "RemoteCall"u8);
            w.WriteMapHeader(5);
            w.WriteString("SenderID"u8);
            w.Write(0);
            w.WriteString("Target"u8);
            w.WriteString("All"u8);
            w.WriteString("ViewID"u8);
            w.Write(c.View);
            w.WriteString("MethodName"u8);
            w.WriteString(c.Ping ? "pingRPC"u8 : "pongRPC"u8);
            w.WriteString("Args"u8);
            w.WriteArrayHeader(2);
            w.Write(c.Arg0);
            w.Write(c.Arg1);
            w.WriteArrayHeader(0);
        }, (ping, view, arg0, arg1));

    /// <summary>A message the service cannot use: an unknown method, or a remote call whose argument does not bind.</summary>
    public static void Junk(ArrayBufferWriter<byte> to, int i) => Write(to, static (ref MessagePackWriter w, int i) =>
    {
        Invocation(ref w, i % 2 == 0 ? "Teleport"u8 : "RemoteCall"u8);
        w.Write(i);
        w.WriteArrayHeader(0);
    }, i);

    /// <summary>The start of an invocation with one argument, up to that argument.</summary>
    private static void Invocation(ref MessagePackWriter w, ReadOnlySpan<byte> target)
    {
        w.WriteArrayHeader(6);
        w.Write(1);
        w.WriteMapHeader(0);
        w.WriteNil();
        w.WriteString(target);
        w.WriteArrayHeader(1);
    }

    /// <summary>Writes the body aside (one thread only), then its size and the body to <paramref name="to"/>.</summary>
    private static void Write<T>(ArrayBufferWriter<byte> to, Body<T> body, T state)
    {
        Scratch.ResetWrittenCount();
        var w = new MessagePackWriter(Scratch);
        body(ref w, state);
        w.Flush();
        var length = Scratch.WrittenCount;
        var span = to.GetSpan(length + 5);
        int n = 0;
        for (var left = (uint)length; ; left >>= 7)
        {
            if (left < 0x80)
            {
                span[n++] = (byte)left;
                break;
            }
            span[n++] = (byte)(left | 0x80);
        }
        Scratch.WrittenSpan.CopyTo(span[n..]);
        to.Advance(n + length);
    }

    /// <summary>
    /// Reads one message from the start of <paramref name="buffer"/>: false when it has not all come
    /// yet. Otherwise <paramref name="used"/> is its length, size included.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> buffer, out int used, out Incoming message)
    {
        message = default;
        used = 0;
        var span = buffer.Span;
        uint length = 0;
        int n = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (n >= span.Length || n == 5) return false;
            var b = span[n++];
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (span.Length - n < length) return false;
        used = n + (int)length;
        message = Parse(buffer.Slice(n, (int)length));
        return true;
    }

    private static Incoming Parse(ReadOnlyMemory<byte> body)
    {
        var r = new MessagePackReader(body);
        var m = new Incoming();
        r.ReadArrayHeader();
        switch (r.ReadInt32())
        {
            case 1: break;
            case 6: m.Kind = Kind.Ping; return m;
            case 7: m.Kind = Kind.Close; return m;
            default: return m;
        }
        r.Skip(); // headers
        r.Skip(); // invocation id
        var target = Text(ref r);
        r.ReadArrayHeader();
        if (target.SequenceEqual("RemoteCall"u8)) ReadCall(ref r, ref m);
        else if (target.SequenceEqual("JoinedRoom"u8)) ReadRoom(ref r, ref m);
        else if (target.SequenceEqual("PlayerEntered"u8)) m.Kind = Kind.PlayerEntered;
        else if (target.SequenceEqual("Welcome"u8)) m.Kind = Kind.Welcome;
        else if (target.SequenceEqual("CreateRoomFailed"u8)) m.Kind = Kind.CreateRoomFailed;
        else if (target.SequenceEqual("Closing"u8)) m.Kind = Kind.Closing;
        return m;
    }

    private static void ReadCall(ref MessagePackReader r, ref Incoming m)
    {
        m.Kind = Kind.RemoteCall;
        for (int fields = r.ReadMapHeader(); fields > 0; fields--)
        {
            var key = Text(ref r);
            if (key.SequenceEqual("ViewID"u8)) m.Number = r.ReadInt32();
            else if (key.SequenceEqual("MethodName"u8)) m.IsPing = Text(ref r).SequenceEqual("pingRPC"u8);
            else if (key.SequenceEqual("Args"u8))
            {
                var count = r.ReadArrayHeader();
                if (count > 0) m.Arg0 = r.ReadInt32();
                if (count > 1) m.Arg1 = r.ReadInt32();
                for (int i = 2; i < count; i++) r.Skip();
            }
            else r.Skip();
        }
    }

    private static void ReadRoom(ref MessagePackReader r, ref Incoming m)
    {
        m.Kind = Kind.JoinedRoom;
        for (int fields = r.ReadMapHeader(); fields > 0; fields--)
        {
            if (!Text(ref r).SequenceEqual("PlayerIDs"u8))
            {
                r.Skip();
                continue;
            }
            m.Number = r.ReadArrayHeader();
            for (int i = 0; i < m.Number; i++) r.Skip();
        }
    }

    /// <summary>A string's bytes, where they lie (the body is one block, so they always lie together).</summary>
    private static ReadOnlySpan<byte> Text(ref MessagePackReader r) =>
        r.TryReadNil() ? default : r.TryReadStringSpan(out var span) ? span : throw new InvalidDataException("a string split over blocks");
}
