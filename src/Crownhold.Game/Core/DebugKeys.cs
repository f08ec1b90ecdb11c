using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>
/// The developer keys of the build (Y: day/night). Whatever reads the keyboard sets <see cref="keyDown"/>
/// for the running game; without one no key is ever down.
/// </summary>
public sealed class DebugKeys : IEngineSystem
{
    /// <summary>True when the key went down this frame (letters in upper case).</summary>
    public Func<char, bool>? keyDown;

    /// <summary>Whether the key went down this frame.</summary>
    public static bool IsPressed(char key) =>
        EngineRuntime.Current?.FindSystem<DebugKeys>()?.keyDown?.Invoke(char.ToUpperInvariant(key)) ?? false;

    /// <summary>Sets where key presses come from for the running game.</summary>
    public static void Use(Func<char, bool> keyDown)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Debug keys need a running engine.");
        runtime.GetSystem<DebugKeys>().keyDown = keyDown;
    }

    public void Attach(EngineRuntime runtime)
    {
    }
}
