using Crownhold.Engine.Core;
using Crownhold.Engine.Input;

namespace Crownhold.Game.Core;

/// <summary>
/// The developer keys of the build (Y: day/night, M: coins and crowns). Keys come from the engine's
/// keyboard input unless something sets <see cref="keyDown"/> for the running game (tests do).
/// </summary>
public sealed class DebugKeys : IEngineSystem
{
    /// <summary>True when the key went down this frame (letters in upper case); null reads the keyboard.</summary>
    public Func<char, bool>? keyDown;

    /// <summary>Whether the key went down this frame.</summary>
    public static bool IsPressed(char key)
    {
        char upper = char.ToUpperInvariant(key);
        var source = EngineRuntime.Current?.FindSystem<DebugKeys>()?.keyDown;
        return source is not null ? source(upper) : KeyboardDown(upper);
    }

    /// <summary>Sets where key presses come from for the running game.</summary>
    public static void Use(Func<char, bool> keyDown)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Debug keys need a running engine.");
        runtime.GetSystem<DebugKeys>().keyDown = keyDown;
    }

    public void Attach(EngineRuntime runtime)
    {
    }

    private static bool KeyboardDown(char letter) =>
        letter is >= 'A' and <= 'Z' && Input.GetKeyDown((Key)((int)Key.A + (letter - 'A')));
}
