using System.Buffers;
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MiniGolf.Server.Benchmarks.Lean;

/// <summary>
/// One player's WebSocket to the hub, driven by <see cref="LeanLoop"/>'s one thread: the HTTP upgrade,
/// WebSocket frames (sent masked, as a client must; read unmasked, as a server sends), the SignalR
/// handshake, then the hub's messages, handed to <see cref="Received"/> as they complete.
/// </summary>
internal sealed class LeanConnection
{
    private enum Phase { Upgrading, Handshaking, Open, Closed }

    private readonly Socket _socket;
    private byte[] _in = new byte[4096];
    private int _inLength;
    private byte[] _messages = new byte[4096];
    private int _messagesLength;
    private byte[] _unsent = [];
    private int _unsentLength;
    private Phase _phase = Phase.Upgrading;

    /// <summary>Frames are built here before they are sent (the loop has one thread).</summary>
    private static readonly ArrayBufferWriter<byte> Frame = new(4096);
    private static readonly ArrayBufferWriter<byte> Payload = new(4096);

    public LeanConnection(int slot, IPAddress from, IPEndPoint to, string path)
    {
        Slot = slot;
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            _socket.Bind(new IPEndPoint(from, 0));
            _socket.Connect(to);
            _socket.Blocking = false;
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
        var request = $"GET {path} HTTP/1.1\r\nHost: {to}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            "Sec-WebSocket-Key: bGVhbiBwbGF5ZXIga2V5IQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
        SendRaw(Encoding.ASCII.GetBytes(request));
    }

    public int Slot { get; }

    public int Descriptor => (int)_socket.Handle;

    public bool IsClosed => _phase == Phase.Closed;

    /// <summary>The loop should say when the socket can take more: bytes wait for it, or <see cref="Writable"/> wants to write.</summary>
    public bool WatchesWrites => _unsentLength > 0 || Writable is not null;

    /// <summary>The last time anything was sent (Stopwatch ticks).</summary>
    public long LastSent { get; private set; }

    /// <summary>The socket's state changed in a way the loop's watch must follow (a write held back or done).</summary>
    public Action<LeanConnection>? WatchChanged;
    public Action<LeanConnection>? Upgraded;
    /// <summary>Called whenever the socket could take more and nothing is waiting (a flood writes from here).</summary>
    public Action<LeanConnection>? Writable;
    public Action<LeanConnection, HubWire.Incoming>? Received;
    public Action<LeanConnection, string>? Closed;

    // Game state kept here by the players' loop.
    public int RoomSize;
    public long NextPing;

    /// <summary>The hub messages written by <paramref name="write"/>, in one WebSocket frame.</summary>
    public void Send(Action<ArrayBufferWriter<byte>> write)
    {
        Payload.ResetWrittenCount();
        write(Payload);
        SendFrame(0x2, Payload.WrittenSpan);
    }

    /// <summary>Bytes already framed as hub messages, in one WebSocket frame.</summary>
    public void Send(ReadOnlySpan<byte> messages) => SendFrame(0x2, messages);

    public void SendHandshake(Action<ArrayBufferWriter<byte>> then)
    {
        Payload.ResetWrittenCount();
        Payload.Write(HubWire.Handshake);
        then(Payload);
        SendFrame(0x2, Payload.WrittenSpan);
    }

    public void SendPing(bool ping, int view, int arg0, int arg1)
    {
        Payload.ResetWrittenCount();
        HubWire.RemoteCall(Payload, ping, view, arg0, arg1);
        SendFrame(0x2, Payload.WrittenSpan);
    }

    /// <summary>
    /// A frame with the mask bit set and a mask of zeros: the server unmasks as it must, and a
    /// benchmark on loopback has no proxy to guard against, so the payload needs no scrambling.
    /// </summary>
    private void SendFrame(byte opcode, ReadOnlySpan<byte> payload)
    {
        if (_phase == Phase.Closed) return;
        Frame.ResetWrittenCount();
        var header = Frame.GetSpan(14);
        int n = 2;
        header[0] = (byte)(0x80 | opcode);
        if (payload.Length < 126) header[1] = (byte)(0x80 | payload.Length);
        else if (payload.Length <= ushort.MaxValue)
        {
            header[1] = 0x80 | 126;
            BinaryPrimitives.WriteUInt16BigEndian(header[2..], (ushort)payload.Length);
            n = 4;
        }
        else
        {
            header[1] = 0x80 | 127;
            BinaryPrimitives.WriteUInt64BigEndian(header[2..], (ulong)payload.Length);
            n = 10;
        }
        header.Slice(n, 4).Clear();
        Frame.Advance(n + 4);
        Frame.Write(payload);
        SendRaw(Frame.WrittenSpan);
    }

    private void SendRaw(ReadOnlySpan<byte> bytes)
    {
        LastSent = System.Diagnostics.Stopwatch.GetTimestamp();
        int sent = 0;
        if (_unsentLength == 0)
        {
            sent = _socket.Send(bytes, SocketFlags.None, out var error);
            if (error is not SocketError.Success and not SocketError.WouldBlock)
            {
                Close($"send failed: {error}");
                return;
            }
            if (sent == bytes.Length) return;
            if (sent < 0) sent = 0;
        }
        Keep(bytes[sent..]);
        WatchChanged?.Invoke(this);
    }

    private void Keep(ReadOnlySpan<byte> bytes)
    {
        if (_unsentLength + bytes.Length > _unsent.Length) Array.Resize(ref _unsent, Math.Max(_unsent.Length * 2, _unsentLength + bytes.Length));
        bytes.CopyTo(_unsent.AsSpan(_unsentLength));
        _unsentLength += bytes.Length;
    }

    /// <summary>The socket can take more: what was held back goes first.</summary>
    public void OnWritable()
    {
        if (_phase == Phase.Closed) return;
        if (_unsentLength == 0)
        {
            Writable?.Invoke(this);
            return;
        }
        var sent = _socket.Send(_unsent.AsSpan(0, _unsentLength), SocketFlags.None, out var error);
        if (error is not SocketError.Success and not SocketError.WouldBlock)
        {
            Close($"send failed: {error}");
            return;
        }
        if (sent <= 0) return;
        _unsent.AsSpan(sent, _unsentLength - sent).CopyTo(_unsent);
        _unsentLength -= sent;
        if (_unsentLength == 0) WatchChanged?.Invoke(this);
    }

    public void OnReadable()
    {
        if (_phase == Phase.Closed) return;
        if (_inLength == _in.Length) Array.Resize(ref _in, _in.Length * 2);
        var read = _socket.Receive(_in.AsSpan(_inLength), SocketFlags.None, out var error);
        if (error == SocketError.WouldBlock) return;
        if (error != SocketError.Success || read == 0)
        {
            Close(error == SocketError.Success ? "the service closed the socket" : $"receive failed: {error}");
            return;
        }
        _inLength += read;
        var used = _phase == Phase.Upgrading ? ReadUpgrade() : 0;
        if (_phase != Phase.Upgrading) used += ReadFrames(used);
        Consume(ref _in, ref _inLength, used);
    }

    private int ReadUpgrade()
    {
        var end = _in.AsSpan(0, _inLength).IndexOf("\r\n\r\n"u8);
        if (end < 0) return 0;
        if (!_in.AsSpan(0, end).StartsWith("HTTP/1.1 101"u8))
        {
            Close("the upgrade was refused: " + Encoding.ASCII.GetString(_in, 0, Math.Min(end, 80)));
            return 0;
        }
        _phase = Phase.Handshaking;
        Upgraded?.Invoke(this);
        return end + 4;
    }

    private int ReadFrames(int start)
    {
        int at = start;
        while (_phase != Phase.Closed && _inLength - at >= 2)
        {
            var opcode = _in[at] & 0x0F;
            long length = _in[at + 1] & 0x7F;
            int header = 2;
            if (length == 126)
            {
                if (_inLength - at < 4) break;
                length = BinaryPrimitives.ReadUInt16BigEndian(_in.AsSpan(at + 2));
                header = 4;
            }
            else if (length == 127)
            {
                if (_inLength - at < 10) break;
                length = (long)BinaryPrimitives.ReadUInt64BigEndian(_in.AsSpan(at + 2));
                header = 10;
            }
            if ((_in[at + 1] & 0x80) != 0 || length > 1 << 24)
            {
                Close("a frame no server sends");
                break;
            }
            if (_inLength - at < header + length)
            {
                if (header + length > _in.Length) Array.Resize(ref _in, (int)(header + length) * 2);
                break;
            }
            var payload = _in.AsSpan(at + header, (int)length);
            at += header + (int)length;
            switch (opcode)
            {
                case 0x0 or 0x1 or 0x2:
                    Append(payload);
                    break;
                case 0x8:
                    Close("the service closed the WebSocket");
                    break;
                case 0x9:
                    SendFrame(0xA, payload);
                    break;
            }
        }
        return at - start;
    }

    /// <summary>A data frame's bytes, part of the SignalR stream: the handshake's answer, then messages.</summary>
    private void Append(ReadOnlySpan<byte> payload)
    {
        if (_messagesLength + payload.Length > _messages.Length)
            Array.Resize(ref _messages, Math.Max(_messages.Length * 2, _messagesLength + payload.Length));
        payload.CopyTo(_messages.AsSpan(_messagesLength));
        _messagesLength += payload.Length;
        int at = 0;
        if (_phase == Phase.Handshaking)
        {
            var end = _messages.AsSpan(0, _messagesLength).IndexOf((byte)0x1E);
            if (end < 0) return;
            if (_messages.AsSpan(0, end).IndexOf("error"u8) >= 0)
            {
                Close("the handshake was refused: " + Encoding.UTF8.GetString(_messages, 0, end));
                return;
            }
            _phase = Phase.Open;
            at = end + 1;
        }
        while (_phase == Phase.Open && HubWire.TryRead(_messages.AsMemory(at, _messagesLength - at), out var used, out var message))
        {
            at += used;
            Received?.Invoke(this, message);
        }
        Consume(ref _messages, ref _messagesLength, at);
    }

    private static void Consume(ref byte[] buffer, ref int length, int used)
    {
        if (used <= 0) return;
        buffer.AsSpan(used, length - used).CopyTo(buffer);
        length -= used;
    }

    public void Close(string reason)
    {
        if (_phase == Phase.Closed) return;
        _phase = Phase.Closed;
        _socket.Dispose();
        Closed?.Invoke(this, reason);
    }
}
