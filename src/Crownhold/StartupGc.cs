using System.Runtime;
using Crownhold.Engine.Core;

namespace Crownhold;

/// <summary>
/// Holds the garbage collector off while content loads: the load makes some 85 MB of parse trees
/// that mostly die together, and collecting (and promoting) them on the way costs more start-up
/// time than the memory does.
/// </summary>
internal sealed class StartupGc : IDisposable
{
    private const long Budget = 256L << 20;

    private readonly bool started;

    private StartupGc(bool started) => this.started = started;

    public static StartupGc Pause()
    {
        try
        {
            return new StartupGc(GC.TryStartNoGCRegion(Budget));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // Too large for this GC's configuration, or a pause already running: load as usual.
            Log.Debug($"Content loads with the garbage collector running: {e.Message}");
            return new StartupGc(false);
        }
    }

    public void Dispose()
    {
        // A load that allocated past the budget has already ended the pause with a collection.
        if (started && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }
}
