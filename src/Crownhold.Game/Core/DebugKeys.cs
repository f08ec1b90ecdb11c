using Crownhold.Engine.Core;
using Crownhold.Engine.Input;

namespace Crownhold.Game.Core;

/// <summary>
/// The developer keys (Y: day/night, M: coins and crowns, O: a soldier's battle stance). They are off
/// unless the game was started with --debug-keys (<see cref="Enable"/>), so a player cannot press
/// them by chance. Keys come from the engine's keyboard input unless something sets
/// <see cref="keyDown"/> for the running game (tests do; that turns them on too).
/// </summary>
public sealed class DebugKeys : IEngineSystem
{
    /// <summary>Whether the keys do anything in this run.</summary>
    public bool enabled;

    /// <summary>True when the key went down this frame (letters in upper case); null reads the keyboard.</summary>
    public Func<char, bool>? keyDown;

    /// <summary>Whether the key went down this frame (always false while the keys are off).</summary>
    public static bool IsPressed(char key)
    {
        var system = EngineRuntime.Current?.FindSystem<DebugKeys>();
        if (system is null || !system.enabled)
        {
            return false;
        }

        char upper = char.ToUpperInvariant(key);
        return system.keyDown is { } source ? source(upper) : KeyboardDown(upper);
    }

    /// <summary>Turns the keys on for the running game, read from the keyboard (what --debug-keys does).</summary>
    public static void Enable()
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Debug keys need a running engine.");
        runtime.GetSystem<DebugKeys>().enabled = true;
    }

    /// <summary>Turns the keys on and sets where key presses come from for the running game.</summary>
    public static void Use(Func<char, bool> keyDown)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Debug keys need a running engine.");
        var system = runtime.GetSystem<DebugKeys>();
        system.enabled = true;
        system.keyDown = keyDown;
    }

    public void Attach(EngineRuntime runtime)
    {
    }

    private static bool KeyboardDown(char letter) =>
        letter is >= 'A' and <= 'Z' && Input.GetKeyDown((Key)((int)Key.A + (letter - 'A')));
}
