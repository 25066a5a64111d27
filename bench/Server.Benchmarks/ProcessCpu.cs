using System.Globalization;

namespace MiniGolf.Server.Benchmarks;

internal static class ProcessCpu
{
    /// <summary>The CPU time of process <paramref name="pid"/> so far, user and system, in seconds.</summary>
    public static double Seconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields of the whole line, 12th and 13th after the name.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// The time the threads of process <paramref name="pid"/> alive now have spent ready to run but waiting
    /// for a processor, in seconds (the second field of each thread's schedstat).
    /// </summary>
    public static double WaitingSeconds(int pid)
    {
        long total = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try { total += long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[1], CultureInfo.InvariantCulture); }
                catch (IOException) { } // the thread ended meanwhile
            }
        }
        catch (IOException) { }
        return total / 1e9;
    }
}
