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
}
