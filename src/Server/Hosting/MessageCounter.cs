using System.Buffers;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// Finds where each SignalR message of one connection begins, in the bytes as they arrive: first the
/// handshake (JSON ending in the record separator), then JSON messages (each ending in the record
/// separator) or MessagePack messages (each a variable-length size, then that many bytes), whichever
/// protocol the handshake asked for. Every byte is seen once.
/// </summary>
internal sealed class MessageCounter
{
    private const byte RecordSeparator = 0x1E;
    private const int HandshakeBytesKept = 512;

    private enum Phase { Handshake, Json, MessagePackSize, MessagePackBody }

    private readonly byte[] _handshake = new byte[HandshakeBytesKept];
    private int _handshakeLength;
    private Phase _phase = Phase.Handshake;
    private bool _atMessageStart;
    private long _sizeSoFar;
    private int _sizeShift;
    private long _bodyLeft;

    /// <summary>True once the handshake asked for MessagePack.</summary>
    public bool IsMessagePack { get; private set; }

    /// <summary>
    /// Reads <paramref name="fresh"/>, asking <paramref name="admit"/> at the first byte of each message
    /// after the handshake. The number of bytes before the first message refused, or -1 when none was.
    /// </summary>
    public long Scan(ReadOnlySequence<byte> fresh, Func<bool> admit)
    {
        long offset = 0;
        foreach (var memory in fresh)
        {
            var span = memory.Span;
            int i = 0;
            while (i < span.Length)
            {
                switch (_phase)
                {
                    case Phase.Handshake:
                    {
                        var end = span[i..].IndexOf(RecordSeparator);
                        var take = end < 0 ? span.Length - i : end;
                        var keep = Math.Min(take, HandshakeBytesKept - _handshakeLength);
                        span.Slice(i, keep).CopyTo(_handshake.AsSpan(_handshakeLength));
                        _handshakeLength += keep;
                        i += take;
                        if (end >= 0)
                        {
                            i++;
                            IsMessagePack = _handshake.AsSpan(0, _handshakeLength).IndexOf("messagepack"u8) >= 0;
                            _phase = IsMessagePack ? Phase.MessagePackSize : Phase.Json;
                            _atMessageStart = true;
                        }
                        break;
                    }
                    case Phase.Json:
                    {
                        if (_atMessageStart)
                        {
                            if (!admit()) return offset + i;
                            _atMessageStart = false;
                        }
                        var end = span[i..].IndexOf(RecordSeparator);
                        if (end < 0) i = span.Length;
                        else
                        {
                            i += end + 1;
                            _atMessageStart = true;
                        }
                        break;
                    }
                    case Phase.MessagePackSize:
                    {
                        if (_atMessageStart)
                        {
                            if (!admit()) return offset + i;
                            _atMessageStart = false;
                            _sizeSoFar = 0;
                            _sizeShift = 0;
                        }
                        var b = span[i++];
                        _sizeSoFar |= (long)(b & 0x7F) << _sizeShift;
                        _sizeShift += 7;
                        if ((b & 0x80) == 0 || _sizeShift > 35)
                        {
                            _bodyLeft = _sizeSoFar;
                            if (_bodyLeft == 0) _atMessageStart = true;
                            else _phase = Phase.MessagePackBody;
                        }
                        break;
                    }
                    case Phase.MessagePackBody:
                    {
                        var take = (int)Math.Min(_bodyLeft, span.Length - i);
                        i += take;
                        _bodyLeft -= take;
                        if (_bodyLeft == 0)
                        {
                            _phase = Phase.MessagePackSize;
                            _atMessageStart = true;
                        }
                        break;
                    }
                }
            }
            offset += span.Length;
        }
        return -1;
    }
}
