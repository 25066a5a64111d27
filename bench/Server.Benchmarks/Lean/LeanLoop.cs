namespace MiniGolf.Server.Benchmarks.Lean;

/// <summary>One thread's event loop over many <see cref="LeanConnection"/>s: epoll says which sockets can be read or written.</summary>
internal sealed unsafe class LeanLoop : IDisposable
{
    private readonly int _epoll;
    private readonly List<LeanConnection?> _slots = [];
    private readonly Stack<int> _free = new();
    private readonly Epoll.Event[] _events = new Epoll.Event[512];

    public LeanLoop()
    {
        _epoll = Epoll.Create(0);
        if (_epoll < 0) throw new InvalidOperationException("epoll_create1 failed");
    }

    public IEnumerable<LeanConnection> Connections => _slots.Where(c => c is { IsClosed: false })!;

    /// <summary>Makes a connection in a free slot and watches its socket.</summary>
    public LeanConnection Open(Func<int, LeanConnection> make)
    {
        var slot = _free.Count > 0 ? _free.Peek() : _slots.Count;
        var connection = make(slot);
        if (connection.IsClosed) return connection; // refused as it was made: nothing to watch
        if (_free.Count > 0) _free.Pop();
        if (slot == _slots.Count) _slots.Add(connection);
        else _slots[slot] = connection;
        var fd = connection.Descriptor;
        connection.WatchChanged = c => Epoll.Control(_epoll, Epoll.Change, fd, Epoll.In | (c.WatchesWrites ? Epoll.Out : 0), (ulong)c.Slot);
        Epoll.Control(_epoll, Epoll.Add, fd, Epoll.In | (connection.WatchesWrites ? Epoll.Out : 0), (ulong)slot);
        return connection;
    }

    /// <summary>The connection has closed (closing its socket took it off the watch): its slot is free again.</summary>
    public void Remove(LeanConnection connection)
    {
        if (connection.Slot < _slots.Count && _slots[connection.Slot] == connection)
        {
            _slots[connection.Slot] = null;
            _free.Push(connection.Slot);
        }
    }

    /// <summary>Waits up to <paramref name="timeoutMs"/> for sockets to be ready and serves those that are.</summary>
    public void Poll(int timeoutMs)
    {
        int n;
        fixed (Epoll.Event* events = _events) n = Epoll.Wait(_epoll, events, _events.Length, timeoutMs);
        for (int i = 0; i < n; i++)
        {
            var e = _events[i];
            if ((int)e.Data >= _slots.Count || _slots[(int)e.Data] is not { IsClosed: false } c) continue;
            if ((e.Events & Epoll.Out) != 0) c.OnWritable();
            if ((e.Events & (Epoll.In | Epoll.Error | Epoll.HangUp)) != 0) c.OnReadable();
        }
    }

    public void Dispose()
    {
        foreach (var c in _slots.ToArray()) c?.Close("the players are done");
        Epoll.Close(_epoll);
    }
}
