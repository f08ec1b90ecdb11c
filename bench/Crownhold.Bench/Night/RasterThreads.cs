using System.Globalization;

namespace Crownhold.Bench.Night;

/// <summary>
/// CPU time spent so far by the software renderer's raster threads (Mesa llvmpipe names them
/// "llvmpipe-N"): where the window's fragments are shaded, off the main thread.
/// </summary>
internal static class RasterThreads
{
    public static double Milliseconds()
    {
        double total = 0;
        try
        {
            foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (!name.StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    continue;
                }

                // The first field is the time on a CPU in nanoseconds.
                string sched = File.ReadAllText(Path.Combine(task, "schedstat"));
                int space = sched.IndexOf(' ', StringComparison.Ordinal);
                total += long.Parse(space < 0 ? sched : sched[..space], CultureInfo.InvariantCulture) / 1e6;
            }
        }
        catch (IOException)
        {
            // A thread that ended while being read; the next reading counts the rest.
        }

        return total;
    }
}
