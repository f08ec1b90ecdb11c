using Crownhold.Engine.Core;
using Crownhold.Engine.Storage;

namespace Crownhold.Engine.Input;

/// <summary>
/// The keys that steer the player (the arrow keys always do as well). Saved by name in the settings
/// store; a stored name that is not a key gives the default and a log line.
/// </summary>
public sealed class MoveBindings : IEngineSystem
{
    private static readonly Key[] Defaults = [Key.W, Key.S, Key.A, Key.D];
    private readonly Key[] keys = [.. Defaults];
    private EngineRuntime? runtime;

    /// <summary>Keys that cannot steer: the ones menus and the window use.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.Tab or Key.Space
        or Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow or (>= Key.F1 and <= Key.F12);

    public static Key DefaultKey(MoveDirection direction) => Defaults[(int)direction];

    public static string StoreKey(MoveDirection direction) => "Input.Move" + direction;

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Load();
    }

    public Key Get(MoveDirection direction) => keys[(int)direction];

    /// <summary>Binds a key to a direction and saves it; a key bound elsewhere swaps places with the old one.</summary>
    public bool Set(MoveDirection direction, Key key)
    {
        if (IsReserved(key))
        {
            return false;
        }

        int other = Array.IndexOf(keys, key);
        if (other >= 0 && other != (int)direction)
        {
            keys[other] = keys[(int)direction];
        }

        keys[(int)direction] = key;
        Save();
        return true;
    }

    /// <summary>Back to WASD.</summary>
    public void Reset()
    {
        Array.Copy(Defaults, keys, keys.Length);
        Save();
    }

    /// <summary>Reads the saved bindings (again); two directions on one key give all the defaults.</summary>
    public void Load()
    {
        if (runtime is null)
        {
            return;
        }

        foreach (var d in Enum.GetValues<MoveDirection>())
        {
            var k = SettingsReader.Enum(runtime.settings, StoreKey(d), DefaultKey(d));
            if (IsReserved(k))
            {
                Log.Warning($"Settings: the stored '{StoreKey(d)}' names a key that cannot steer; using {DefaultKey(d)}.");
                k = DefaultKey(d);
            }

            keys[(int)d] = k;
        }

        if (keys.Distinct().Count() != keys.Length)
        {
            Log.Warning("Settings: two directions share one key; steering goes back to WASD.");
            Array.Copy(Defaults, keys, keys.Length);
        }
    }

    private void Save()
    {
        if (runtime is null)
        {
            return;
        }

        foreach (var d in Enum.GetValues<MoveDirection>())
        {
            runtime.settings.SetString(StoreKey(d), keys[(int)d].ToString());
        }

        runtime.settings.Flush();
    }
}
