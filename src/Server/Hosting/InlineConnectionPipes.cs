using System.IO.Pipelines;
using System.Reflection;
using Microsoft.AspNetCore.Http.Connections;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// SignalR joins each WebSocket to its hub through two pipes whose readers always continue on the
/// thread pool, so a relayed call waits for a pool thread twice: once when the hub is handed the
/// sender's message, and once when the receiver's WebSocket is handed the message to send. With the
/// sockets already read inline, running those readers inline too takes a call from the socket that
/// read it to the socket that sends it on one thread. Nothing that runs there waits: the hub's methods
/// only take the rooms' short locks and queue their log lines, and a send the socket cannot take at
/// once is finished later, off that thread.
/// The pipes' options are not public, so they are set through the dispatcher options' private fields
/// (read lazily on the first connection). Should a later SignalR name them otherwise, the service says
/// so once and runs with the pool hand-overs, as before.
/// </summary>
internal static class InlineConnectionPipes
{
    /// <summary>Makes the connections served with <paramref name="options"/> read their pipes inline; false (and why) when that could not be done.</summary>
    public static bool TrySet(HttpConnectionDispatcherOptions options, out string? problem)
    {
        var transport = typeof(HttpConnectionDispatcherOptions).GetField("_transportPipeOptions", BindingFlags.Instance | BindingFlags.NonPublic);
        var application = typeof(HttpConnectionDispatcherOptions).GetField("_appPipeOptions", BindingFlags.Instance | BindingFlags.NonPublic);
        if (transport?.FieldType != typeof(PipeOptions) || application?.FieldType != typeof(PipeOptions))
        {
            problem = "this SignalR keeps its connection pipes' options elsewhere; messages cross the thread pool on their way";
            return false;
        }
        transport.SetValue(options, Inline(options.TransportMaxBufferSize));
        application.SetValue(options, Inline(options.ApplicationMaxBufferSize));
        problem = null;
        return true;
    }

    // As SignalR makes them, but read on the thread that flushed.
    private static PipeOptions Inline(long bufferSize) =>
        new(pauseWriterThreshold: bufferSize, resumeWriterThreshold: bufferSize / 2, readerScheduler: PipeScheduler.Inline, useSynchronizationContext: false);
}
