using System.IO.Pipelines;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// The outgoing side of one connection, as the hub writes it: while <see cref="HoldFlushes"/> is set a
/// flush only returns, so the messages written meanwhile go out together with the next real flush, in
/// one WebSocket frame and one send, instead of one each. Whoever sets it makes sure a real flush follows.
/// </summary>
internal sealed class CoalescingWriter(PipeWriter inner) : PipeWriter
{
    private static readonly ValueTask<FlushResult> Held = new(new FlushResult(isCanceled: false, isCompleted: false));

    private volatile bool _hold;

    /// <summary>Set by the connection's sender while more of its messages are about to be written.</summary>
    public bool HoldFlushes
    {
        get => _hold;
        set => _hold = value;
    }

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) =>
        _hold ? Held : inner.FlushAsync(cancellationToken);

    public override void Advance(int bytes) => inner.Advance(bytes);

    public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);

    public override void CancelPendingFlush() => inner.CancelPendingFlush();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

    public override long UnflushedBytes => inner.UnflushedBytes;
}
