using System.Buffers;
using System.IO.Pipelines;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// The incoming side of one connection, as the hub reads it: every message is counted against the
/// connection's rate cap before the hub sees it, whatever it is (a request, a ping, an unknown method,
/// arguments the hub cannot bind, a stream item). At the first message refused the hub gets only the
/// messages before it, and then nothing more until the connection has closed.
/// </summary>
internal sealed class MeteredReader(PipeReader inner, MessageCounter counter, Func<bool> admit, CancellationToken connectionClosed, Action refused) : PipeReader
{
    private ReadOnlySequence<byte> _last;
    private long _scanned;
    private bool _cutOff;
    private bool _handedEnd;
    private CancellationTokenSource? _waitCancel;

    // Pooled: the hub waits here for every message of every connection, and a fresh box each time was
    // the largest single thing the service allocated.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        if (_cutOff) return await WaitForCloseAsync(cancellationToken).ConfigureAwait(false);
        var result = await inner.ReadAsync(cancellationToken).ConfigureAwait(false);
        return Inspect(result);
    }

    public override bool TryRead(out ReadResult result)
    {
        if (_cutOff || !inner.TryRead(out var read))
        {
            result = default;
            return false;
        }
        result = Inspect(read);
        return true;
    }

    private ReadResult Inspect(ReadResult result)
    {
        var buffer = result.Buffer;
        _last = buffer;
        if (buffer.Length <= _scanned) return result;
        var cut = counter.Scan(buffer.Slice(_scanned), admit);
        if (cut < 0)
        {
            _scanned = buffer.Length;
            return result;
        }
        _cutOff = true;
        refused();
        var allowed = buffer.Slice(0, _scanned + cut);
        _last = allowed;
        _scanned = allowed.Length;
        return new ReadResult(allowed, result.IsCanceled, isCompleted: false);
    }

    /// <summary>After the cut: nothing more goes to the hub; its read ends when the connection closes.</summary>
    private async ValueTask<ReadResult> WaitForCloseAsync(CancellationToken cancellationToken)
    {
        _waitCancel ??= CancellationTokenSource.CreateLinkedTokenSource(connectionClosed);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(_waitCancel.Token, cancellationToken);
        try { await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        _handedEnd = true;
        return new ReadResult(ReadOnlySequence<byte>.Empty, isCanceled: false, isCompleted: true);
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        if (_handedEnd) return;
        _scanned -= _last.Slice(_last.Start, consumed).Length;
        if (_scanned < 0) _scanned = 0;
        inner.AdvanceTo(consumed, examined);
    }

    public override void CancelPendingRead()
    {
        _waitCancel?.Cancel();
        inner.CancelPendingRead();
    }

    public override void Complete(Exception? exception = null)
    {
        _waitCancel?.Dispose();
        inner.Complete(exception);
    }
}
