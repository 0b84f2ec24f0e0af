using System.Globalization;

namespace Koban.LoadTest;

/// <summary>Figures of a process from /proc (Linux): resident memory now and at its peak, the open-file limit.</summary>
internal static class ServiceProcess
{
    /// <summary>Resident bytes now and the peak since the process started; null when the process is gone.</summary>
    public static (long Resident, long Peak)? Memory(int processId)
    {
        try
        {
            long resident = 0, peak = 0;
            foreach (var line in File.ReadLines($"/proc/{processId}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    resident = Kilobytes(line) * 1024;
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    peak = Kilobytes(line) * 1024;
                }
            }

            return (resident, peak);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public static bool IsAlive(int processId) => Directory.Exists($"/proc/{processId}");

    /// <summary>This process's soft limit of open files.</summary>
    public static int OpenFileLimit()
    {
        foreach (var line in File.ReadLines("/proc/self/limits"))
        {
            if (line.StartsWith("Max open files", StringComparison.Ordinal))
            {
                var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return soft == "unlimited" ? int.MaxValue : int.Parse(soft, CultureInfo.InvariantCulture);
            }
        }

        return 1024;
    }

    private static long Kilobytes(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
