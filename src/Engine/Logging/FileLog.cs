using System.Globalization;
using System.Text;

namespace MiniGolf.Engine;

/// <summary>
/// Appends lines to a log file, each prefixed with a UTC timestamp and its level. When the file
/// passes <see cref="MaxBytes"/> it is moved to "NAME.1" (replacing the older one) and a new file
/// is started. Logging never throws: if the file can't be written, one note goes to standard error
/// and the log goes quiet until a later write succeeds.
/// </summary>
/// <remarks>
/// The file is opened for each line and closed again, so two running games can share one log and a
/// crash loses no line that was written.
/// </remarks>
public sealed class FileLog : ILog
{
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly Func<DateTime> _utcNow;
    private bool _failing;

    public FileLog(string path, long maxBytes = DefaultMaxBytes, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    /// <summary>The size past which the file is moved aside before the next line.</summary>
    public long MaxBytes { get; }

    /// <summary>Where the previous file goes when the log rotates.</summary>
    public string RotatedPath => Path + ".1";

    public void Write(LogLevel level, string line)
    {
        try
        {
            var text = Format(_utcNow(), level, line);
            var bytes = Encoding.UTF8.GetBytes(text);
            lock (_gate)
            {
                RotateIfFull();
                using (var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
                    stream.Write(bytes);
                _failing = false;
            }
        }
        catch (Exception e)
        {
            ReportFailure(e);
        }
    }

    /// <summary>One line of the file: "2025-01-02T03:04:05.678Z INFO  text".</summary>
    internal static string Format(DateTime utc, LogLevel level, string line)
    {
        var tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };
        // A line with its own line breaks stays one entry of the file.
        var flat = (line ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", "\n    ", StringComparison.Ordinal);
        return string.Create(CultureInfo.InvariantCulture, $"{utc:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {tag} {flat}\n");
    }

    private void RotateIfFull()
    {
        var info = new FileInfo(Path);
        if (!info.Exists)
        {
            Directory.CreateDirectory(info.DirectoryName!);
            return;
        }
        if (info.Length < MaxBytes) return;
        try
        {
            File.Move(Path, RotatedPath, overwrite: true);
        }
        catch (IOException)
        {
            // Another game may have rotated it a moment ago; keep appending to whatever is there.
        }
    }

    private void ReportFailure(Exception e)
    {
        lock (_gate)
        {
            if (_failing) return;
            _failing = true;
        }
        try
        {
            Console.Error.WriteLine($"Can't write to the log file {Path}: {e.Message}");
        }
        catch (Exception)
        {
            // Nowhere left to say it.
        }
    }
}
