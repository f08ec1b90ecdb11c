using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold;

/// <summary>Starts the engine with the chosen backends and runs the frame loop.</summary>
internal sealed class App
{
    private readonly AppOptions options;

    public App(AppOptions options) => this.options = options;

    public int Run()
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            return options.exportSounds is { } folder ? SoundExport.Run(folder) : RunHeadless();
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    private int RunHeadless()
    {
        using var host = new GameHost(options.seed);
        var audio = host.runtime.GetSystem<AudioSystem>();
        audio.muted = options.mute;
        if (!options.headless)
        {
            audio.UseBackend(Engine.Raylib.AudioDevice.TryCreate());
        }

        host.NewScene("Headless");
        int frames = options.frames ?? 600;
        for (int i = 0; i < frames && !host.runtime.quitRequested; i++)
        {
            host.Step();
        }

        host.Quit();
        Log.Info($"Ran {Time.frameCount} frames headless.");
        return 0;
    }
}
