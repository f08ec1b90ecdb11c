using System.Runtime.ExceptionServices;

namespace Crownhold.Engine.Core;

/// <summary>
/// Splits a big per-frame loop into chunks run by a few background threads and the calling one. The
/// result never depends on how the chunks fell, as long as every item writes only its own results.
/// Nothing is allocated per run; one loop runs at a time, and a second caller (another host on another
/// thread) simply runs its loop itself. The caller waits only for chunks under way, never for a helper
/// that has not woken yet (on a busy machine the caller may end up doing most of the work itself).
/// </summary>
public static class ParallelJobs
{
    private const int ChunkBits = 24;
    private const long ChunkMask = (1L << ChunkBits) - 1;

    private static readonly object gate = new();
    private static readonly int helperCount = Math.Clamp(Environment.ProcessorCount - 1, 0, 7);
    private static readonly ManualResetEventSlim done = new(false);

    // The helpers start with the class, on whichever thread first touches it, rather than in the middle
    // of some later loop, where the thread that happened to take the gate first would pay for them.
    private static readonly SemaphoreSlim wake = StartHelpers();

    // The run's generation, chunk count and next chunk in one word, so a helper claims a chunk of the
    // run it read with one compare-and-swap; the job's fields below stay put until all its chunks are done.
    private static long state;
    private static IParallelJob? job;
    private static int itemCount;
    private static int chunkSize;
    private static int chunksLeft;
    private static ExceptionDispatchInfo? failure;

    /// <summary>How many different worker numbers a job can be given.</summary>
    public static int WorkerSlots => helperCount + 1;

    /// <summary>Runs items [0, count) in chunks of about chunk items, returning when all are done. A loop
    /// of fewer than <paramref name="minimum"/> items runs on the calling thread: waking the helpers would
    /// cost more than they save.</summary>
    public static void For(int count, int chunk, int minimum, IParallelJob work)
    {
        chunk = Math.Max(chunk, 1);
        if (count <= chunk || count < minimum || helperCount == 0 || Monitor.IsEntered(gate) || !Monitor.TryEnter(gate))
        {
            work.Run(0, count, 0);
            return;
        }

        try
        {
            chunk = Math.Max(chunk, (int)(((long)count + ChunkMask - 1) / ChunkMask));
            int chunks = (count + chunk - 1) / chunk;
            job = work;
            itemCount = count;
            chunkSize = chunk;
            chunksLeft = chunks;
            failure = null;
            done.Reset();
            long generation = (Volatile.Read(ref state) >> (2 * ChunkBits)) + 1;
            Volatile.Write(ref state, (generation << (2 * ChunkBits)) | ((long)chunks << ChunkBits));
            wake.Release(Math.Min(helperCount, chunks - 1));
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

    private static SemaphoreSlim StartHelpers()
    {
        var semaphore = new SemaphoreSlim(0);
        for (int i = 0; i < helperCount; i++)
        {
            int worker = i + 1;
            // Given the semaphore itself: the class is still being set up while the threads start.
            var thread = new Thread(() => HelperLoop(semaphore, worker)) { IsBackground = true, Name = "Crownhold worker " + worker };
            thread.Start();
        }

        return semaphore;
    }

    private static void HelperLoop(SemaphoreSlim semaphore, int worker)
    {
        while (true)
        {
            semaphore.Wait();
            RunChunks(worker);
        }
    }

    private static void RunChunks(int worker)
    {
        while (true)
        {
            long s = Volatile.Read(ref state);
            long chunks = (s >> ChunkBits) & ChunkMask;
            long next = s & ChunkMask;
            if (next >= chunks)
            {
                return;
            }

            if (Interlocked.CompareExchange(ref state, s + 1, s) != s)
            {
                continue;
            }

            int begin = (int)next * chunkSize;
            try
            {
                job!.Run(begin, Math.Min(begin + chunkSize, itemCount), worker);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
            }

            if (Interlocked.Decrement(ref chunksLeft) == 0)
            {
                done.Set();
            }
        }
    }
}
