using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace MiniGolf.Server.Benchmarks.Lean;

/// <summary>
/// The same players as <see cref="PlayerProcess"/> (same modes, same commands on standard input, same
/// answers), but all of one process's connections on one thread: raw WebSockets speaking the hub's
/// SignalR MessagePack protocol, an epoll loop, no SignalR client. The players stand for other
/// machines, so the less they cost this one, the more of it the service has, as it would in use.
/// </summary>
internal sealed class LeanPlayerProcess
{
    /// <summary>Connections being set up at once.</summary>
    private const int SettingUp = 64;

    /// <summary>An idle connection pings the hub this often, as the game's client does (the service drops silent ones).</summary>
    private static readonly long KeepAlive = Stopwatch.Frequency * 10;

    private readonly LeanLoop _loop = new();
    private readonly ConcurrentQueue<string> _commands = new();
    private readonly PriorityQueue<LeanConnection, long> _due = new();
    private readonly IPEndPoint[] _hubs;
    private readonly string _path;
    private readonly int _index, _count, _window;
    private readonly double _rate;
    private readonly string _mode;
    private readonly List<LatencyHistogram> _segments = [];
    private LatencyHistogram? _histogram;
    /// <summary>How late each ping went against its time, and how long each turn of the loop was busy (from the last mark).</summary>
    private LatencyHistogram _late = new(), _turns = new();
    private int _opened, _welcomed, _partnered, _cutOff;
    private bool _going, _stopped, _ready;
    private int _flooding;
    private byte[]? _flood;

    private LeanPlayerProcess(Dictionary<string, string> o)
    {
        var hubs = o["hub"].Split(',').Select(h => new Uri(h)).ToArray();
        _hubs = [.. hubs.Select(h => new IPEndPoint(IPAddress.Parse(h.Host), h.Port))];
        _path = hubs[0].AbsolutePath;
        _index = int.Parse(o["index"], CultureInfo.InvariantCulture);
        _count = int.Parse(o["players"], CultureInfo.InvariantCulture);
        _rate = double.Parse(o["rate"], CultureInfo.InvariantCulture);
        _window = int.Parse(o["window"], CultureInfo.InvariantCulture);
        _mode = o["mode"];
    }

    public static int Run(Dictionary<string, string> options)
    {
        WireCheck.Run();
        var players = new LeanPlayerProcess(options);
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = Console.ReadLine()) is not null) players._commands.Enqueue(line);
            players._commands.Enqueue("quit");
        }) { IsBackground = true };
        reader.Start();
        return players.Loop();
    }

    private int Loop()
    {
        var nextSweep = Stopwatch.GetTimestamp();
        var turnStart = nextSweep;
        if (_mode == "attack") Console.WriteLine("ready");
        while (true)
        {
            while (_commands.TryDequeue(out var command))
                if (!Obey(command)) return 0;
            if (_mode == "attack")
            {
                while (_flooding < _count && !_stopped && Flood()) { }
            }
            else
            {
                while (_opened < _count && _opened - _welcomed < SettingUp) Connect(_opened++);
                if (!_ready && _partnered == _count)
                {
                    _ready = true;
                    Console.WriteLine("ready");
                }
            }
            var now = Stopwatch.GetTimestamp();
            SendDuePings(now);
            if (now >= nextSweep)
            {
                foreach (var c in _loop.Connections)
                    if (now - c.LastSent > KeepAlive) c.Send(HubWire.Ping);
                nextSweep = now + Stopwatch.Frequency;
            }
            // Up to the next ping, rounded up: a ping sent a little late is timed from when it went,
            // while waiting 0 ms would spin through the last millisecond before every one.
            var wait = 20;
            if (_due.TryPeek(out _, out var next))
                wait = (int)Math.Clamp((next - Stopwatch.GetTimestamp() + Stopwatch.Frequency / 1000 - 1) * 1000 / Stopwatch.Frequency, 0, 20);
            var busy = Stopwatch.GetTimestamp() - turnStart;
            if (_going) _turns.Add(busy * 1000.0 / Stopwatch.Frequency);
            _loop.Poll(wait);
            turnStart = Stopwatch.GetTimestamp();
        }
    }

    private bool Obey(string command)
    {
        switch (command)
        {
            case "go" when _mode == "load":
                _going = true;
                var now = Stopwatch.GetTimestamp();
                foreach (var c in _loop.Connections)
                {
                    if (_rate <= 0)
                        for (int i = 0; i < _window; i++) Ping(c);
                    else
                    {
                        c.NextPing = now + (long)(Random.Shared.NextDouble() * Stopwatch.Frequency / _rate);
                        _due.Enqueue(c, c.NextPing);
                    }
                }
                break;
            case "mark":
                _histogram = new LatencyHistogram();
                _segments.Add(_histogram);
                _late = new LatencyHistogram();
                _turns = new LatencyHistogram();
                break;
            case "stop":
                _stopped = true;
                _going = false;
                _due.Clear();
                _histogram = null;
                Console.WriteLine(_mode == "attack" ? $"result {_cutOff}" : "result " + string.Join("|", _segments.Select(s => s.ToText())) + $";{_late.ToText()};{_turns.ToText()}");
                break;
            case "quit":
                _stopped = true;
                _loop.Dispose();
                return false;
        }
        return true;
    }

    /// <summary>Every connection due sends its ping, and is due again one period on (or now, if it fell that far behind).</summary>
    private void SendDuePings(long now)
    {
        if (!_going) return;
        var period = (long)(Stopwatch.Frequency / _rate);
        while (_due.TryPeek(out var c, out var at) && at <= now)
        {
            _due.Dequeue();
            if (c.IsClosed) continue;
            _late.Add((now - at) * 1000.0 / Stopwatch.Frequency);
            Ping(c);
            c.NextPing = Math.Max(at + period, now);
            _due.Enqueue(c, c.NextPing);
        }
    }

    private static void Ping(LeanConnection c)
    {
        var now = Stopwatch.GetTimestamp();
        c.SendPing(ping: true, view: 1, (int)(now >> 32), (int)now);
    }

    private void Connect(int player)
    {
        var from = PlayerProcess.AddressFor(_index, player);
        var hub = _hubs[(_index + player) % _hubs.Length];
        _loop.Open(slot =>
        {
            var c = new LeanConnection(slot, from, hub, _path);
            c.Upgraded = static c => c.SendHandshake(HubWire.Hello);
            c.Received = OnPlayerMessage;
            c.Closed = (c, why) =>
            {
                _loop.Remove(c);
                if (!_stopped) Fail($"player {player} lost its connection: {why}");
            };
            return c;
        });
    }

    private void OnPlayerMessage(LeanConnection c, HubWire.Incoming m)
    {
        switch (m.Kind)
        {
            case HubWire.Kind.Welcome:
                _welcomed++;
                c.Send(HubWire.JoinOrCreate);
                break;
            case HubWire.Kind.JoinedRoom:
                Seat(c, m.Number);
                break;
            case HubWire.Kind.PlayerEntered:
                Seat(c, 1);
                break;
            case HubWire.Kind.CreateRoomFailed:
                Fail("a room could not be made or joined");
                break;
            case HubWire.Kind.Closing:
                if (!_stopped) Fail("the service closed a player's connection");
                break;
            case HubWire.Kind.RemoteCall when m.IsPing:
                c.SendPing(ping: false, m.Number, m.Arg0, m.Arg1);
                break;
            case HubWire.Kind.RemoteCall:
                var sent = ((long)m.Arg0 << 32) | (uint)m.Arg1;
                _histogram?.Add((Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
                if (_rate <= 0 && _going) Ping(c);
                break;
        }
    }

    private void Seat(LeanConnection c, int players)
    {
        var before = c.RoomSize;
        c.RoomSize += players;
        if (before < 2 && c.RoomSize >= 2) _partnered++;
    }

    private static void Fail(string why)
    {
        Console.WriteLine($"lean players: {why}");
        Environment.Exit(1);
    }

    /// <summary>
    /// One flooding address: its connections (as many as the players asked) each write messages the
    /// service cannot use as fast as the socket takes them, and another opens as soon as one is cut off.
    /// False when the service refused the connection outright.
    /// </summary>
    private bool Flood()
    {
        if (_flood is null)
        {
            var junk = new System.Buffers.ArrayBufferWriter<byte>();
            for (int i = 0; i < 256; i++) HubWire.Junk(junk, i);
            _flood = junk.WrittenMemory.ToArray();
        }
        var flood = _flood;
        try
        {
            _loop.Open(slot =>
            {
                var c = new LeanConnection(slot, new IPAddress([127, 200, (byte)_index, 1]), _hubs[0], _path);
                c.Upgraded = c =>
                {
                    c.SendHandshake(HubWire.Hello);
                    c.Writable = c => c.Send(flood);
                    c.WatchChanged?.Invoke(c);
                };
                c.Received = static (c, m) =>
                {
                    if (m.Kind is HubWire.Kind.Closing or HubWire.Kind.Close) c.Close("cut off");
                };
                c.Closed = (c, _) =>
                {
                    _loop.Remove(c);
                    _flooding--;
                    if (!_stopped) _cutOff++;
                };
                return c;
            });
            _flooding++;
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false; // refused at once: the loop tries again on its next turn
        }
    }
}
