using System.IO.Pipelines;
using System.Reflection;
using Microsoft.AspNetCore.Http.Connections;
using MiniGolf.Server.Hosting;

namespace MiniGolf.Server.Tests;

/// <summary>
/// The service reaches into SignalR's connection options to run its pipes inline; should an upgrade of
/// SignalR move them, the service would still run (through the pool, with a warning), so this is where it shows.
/// </summary>
public class InlineConnectionPipesTests
{
    [Fact]
    public void The_pipes_SignalR_makes_connections_with_are_read_inline_and_keep_their_buffer_sizes()
    {
        var options = new HttpConnectionDispatcherOptions { TransportMaxBufferSize = 4096, ApplicationMaxBufferSize = 8192 };

        Assert.True(InlineConnectionPipes.TrySet(options, out var problem), problem);

        foreach (var (name, size) in new[] { ("TransportPipeOptions", 4096L), ("AppPipeOptions", 8192L) })
        {
            // What SignalR itself reads when it makes a connection's pipes.
            var used = (PipeOptions)typeof(HttpConnectionDispatcherOptions).GetProperty(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(options)!;
            Assert.Same(PipeScheduler.Inline, used.ReaderScheduler);
            Assert.Equal(size, used.PauseWriterThreshold);
            Assert.Equal(size / 2, used.ResumeWriterThreshold);
        }
    }
}
