using System.Runtime.ExceptionServices;

namespace Crownhold.Engine.Core;

/// <summary>A loop whose items are independent: each writes only its own results.</summary>
public interface IParallelJob
{
    /// <summary>Runs items [begin, end); <paramref name="worker"/> (below <see cref="ParallelJobs.WorkerSlots"/>)
    /// names the thread, so scratch memory can be kept per worker.</summary>
    void Run(int begin, int end, int worker);
}

/// <summary>
/// Splits a big per-frame loop into chunks run by a few background threads and the calling one. The
/// result never depends on how the chunks fell, as long as every item writes only its own results.
/// Nothing is allocated per run; one loop runs at a time, and a second caller (another host on another
/// thread) simply runs its loop itself.
/// </summary>
public static class ParallelJobs
{
    private static readonly object gate = new();
    private static readonly int helperCount = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);
    private static readonly ManualResetEventSlim done = new(false);
    private static SemaphoreSlim? wake;
    private static IParallelJob? job;
    private static int itemCount;
    private static int chunkSize;
    private static int nextChunk;
    private static int helpersLeft;
    private static ExceptionDispatchInfo? failure;

    /// <summary>How many different worker numbers a job can be given.</summary>
    public static int WorkerSlots => helperCount + 1;

    /// <summary>Runs items [0, count) in chunks of chunkSize, returning when all are done.</summary>
    public static void For(int count, int chunk, IParallelJob work)
    {
        chunk = Math.Max(chunk, 1);
        if (count <= chunk || helperCount == 0 || Monitor.IsEntered(gate) || !Monitor.TryEnter(gate))
        {
            work.Run(0, count, 0);
            return;
        }

        try
        {
            if (wake is null)
            {
                wake = new SemaphoreSlim(0);
                for (int i = 0; i < helperCount; i++)
                {
                    int worker = i + 1;
                    var thread = new Thread(() => HelperLoop(worker)) { IsBackground = true, Name = "Crownhold worker " + worker };
                    thread.Start();
                }
            }

            job = work;
            itemCount = count;
            chunkSize = chunk;
            nextChunk = 0;
            failure = null;
            int helpers = Math.Min(helperCount, ((count + chunk - 1) / chunk) - 1);
            helpersLeft = helpers;
            done.Reset();
            wake.Release(helpers);
            RunChunks(0);
            done.Wait();
            failure?.Throw();
        }
        finally
        {
            job = null;
            failure = null;
            Monitor.Exit(gate);
        }
    }

    private static void HelperLoop(int worker)
    {
        while (true)
        {
            wake!.Wait();
            RunChunks(worker);
            if (Interlocked.Decrement(ref helpersLeft) == 0)
            {
                done.Set();
            }
        }
    }

    private static void RunChunks(int worker)
    {
        while (true)
        {
            int begin = (Interlocked.Increment(ref nextChunk) - 1) * chunkSize;
            if (begin >= itemCount)
            {
                return;
            }

            try
            {
                job!.Run(begin, Math.Min(begin + chunkSize, itemCount), worker);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
            }
        }
    }
}
