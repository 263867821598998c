using System.Globalization;

namespace PetRoom.Fuzz;

/// <summary>One reading of a process from outside (/proc/PID/status): resident memory and thread count.</summary>
public readonly record struct ProcessSample(double AtSeconds, long ResidentBytes, int Threads)
{
    /// <summary>Reads the process now; null when it is gone or the system has no /proc.</summary>
    public static ProcessSample? Read(int pid, double atSeconds)
    {
        long rss = -1;
        var threads = -1;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = 1024 * long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                else if (line.StartsWith("Threads:", StringComparison.Ordinal)) threads = int.Parse(line[8..].Trim(), CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        return rss < 0 || threads < 0 ? null : new ProcessSample(atSeconds, rss, threads);
    }

    public override string ToString() => $"{AtSeconds,6:F0} s  {ResidentBytes / (1024 * 1024),5} MiB  {Threads,3} threads";
}
