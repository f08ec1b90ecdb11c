using System.Reflection;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Storage;

namespace Crownhold;

/// <summary>Content loading for start-up, and the command-line tools that do not start a game.</summary>
internal static class ToolCommands
{
    /// <summary>The engine's and the game's content types.</summary>
    public static ContentTypeRegistry ContentTypes() => new(Assembly.Load(new AssemblyName("Crownhold.Game")));

    /// <summary>
    /// Loads every content file; on errors prints them all and gives null (start-up stops). With a
    /// data folder, files unchanged since the last start are replayed from its parse cache.
    /// </summary>
    public static ContentDatabase? LoadContent(string? root, string? dataDir = null)
    {
        if (root is null)
        {
            Log.Error("No content folder found; use --content DIR.");
            return null;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        ContentDatabase db;
        using (StartupGc.Pause())
        {
            var cache = dataDir is null ? null : ParseCacheIn(dataDir);
            db = new ContentDatabase(root, ContentTypes(), parseAhead: true, parseCachePath: cache);
            db.LoadAll();
        }

        if (db.errors.Count == 0)
        {
            Log.Info($"Content loaded from {root} in {clock.Elapsed.TotalMilliseconds:0} ms.");
            return db;
        }

        foreach (var error in db.errors)
        {
            Log.Error(error.ToString());
        }

        Log.Error($"Content in '{root}' has {db.errors.Count} error(s); the game cannot start.");
        return null;
    }

    /// <summary>
    /// The data folder's parse cache. A first start takes the one built with the release folder
    /// (content-parse.bin and content-parse.checked beside the executable), so it is as quick as the later ones.
    /// </summary>
    private static string ParseCacheIn(string dataDir)
    {
        var cache = Path.Combine(dataDir, "cache", "content-parse.bin");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content-parse.bin");
        if (!File.Exists(cache) && File.Exists(shipped))
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
                File.Copy(shipped, cache);

                // The fingerprint of the release's own checked content: only a byte-for-byte match skips checks.
                var stamp = Path.Combine(AppContext.BaseDirectory, "content-parse.checked");
                if (File.Exists(stamp))
                {
                    File.Copy(stamp, Path.ChangeExtension(cache, ".checked"), overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Debug($"The release's parse cache was not copied into the data folder: {e.Message}");
            }
        }

        return cache;
    }

    /// <summary>
    /// --validate-content: one line per error on standard output; exit 2 (broken content) when any
    /// reader found one (content files, sounds, animations, physics: every error line logged while
    /// checking counts).
    /// </summary>
    public static int ValidateContent(string root)
    {
        var logged = new ErrorCounter();
        Log.AddSink(logged);
        ContentDatabase db;
        List<string> soundErrors;
        try
        {
            db = new ContentDatabase(root, ContentTypes());
            db.LoadAll();
            soundErrors = Crownhold.Engine.Audio.AudioContentSetup.RenderAll();
        }
        finally
        {
            Log.RemoveSink(logged);
        }

        // Sound failures are logged as they happen and listed again below: count them once.
        int otherLogged = Math.Max(0, logged.count - soundErrors.Count);
        int total = db.errors.Count + soundErrors.Count + otherLogged;
#pragma warning disable RS0030 // The command line prints its report.
        foreach (var error in db.errors)
        {
            Console.WriteLine(error.ToString());
        }

        foreach (var error in soundErrors)
        {
            Console.WriteLine(error);
        }

        Console.WriteLine(total == 0
            ? $"Content OK: {root}"
            : $"{total} content error(s) in {root}");
#pragma warning restore RS0030
        return total == 0 ? ExitCodes.Ok : ExitCodes.BadInput;
    }

    /// <summary>
    /// Writes and flushes some values, then writes more without flushing, says "ready" and waits to
    /// be killed: the durability test reopens the file afterwards.
    /// </summary>
    public static int StorageSelftest(string folder)
    {
        var store = SettingsStore.OpenFile(Path.Combine(folder, DataFolder.SettingsFileName));
        store.SetInt("Coins", 25);
        store.SetFloat("NightProgress", 0.5f);
        store.SetString("G_Inventory", "[]");
        store.Flush();
        store.SetInt("Coins", 999);
        store.SetInt("Unflushed", 1);
#pragma warning disable RS0030 // The parent process waits for this line.
        Console.WriteLine("ready");
#pragma warning restore RS0030
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        GC.KeepAlive(store);
        return 0;
    }

    /// <summary>Counts the error lines logged while content is checked.</summary>
    private sealed class ErrorCounter : ILogSink
    {
        public int count;

        public void Write(LogLevel level, string text)
        {
            if (level == LogLevel.Error)
            {
                Interlocked.Increment(ref count);
            }
        }
    }
}
