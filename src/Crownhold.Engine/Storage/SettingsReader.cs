using Crownhold.Engine.Core;

namespace Crownhold.Engine.Storage;

/// <summary>Reads player options from the store; a stored value that is of the wrong kind or out of range gives the default and a log line.</summary>
public static class SettingsReader
{
    public static int Int(SettingsStore store, string key, int defaultValue, int min, int max)
    {
        if (!store.HasKey(key))
        {
            return defaultValue;
        }

        // Two different fallbacks tell a stored integer from a value of another kind.
        int a = store.GetInt(key, int.MinValue);
        int b = store.GetInt(key, int.MaxValue);
        if (a != b || a < min || a > max)
        {
            Log.Warning($"Settings: the stored '{key}' cannot be used (not a whole number from {min} to {max}); using {defaultValue}.");
            return defaultValue;
        }

        return a;
    }

    public static bool Bool(SettingsStore store, string key, bool defaultValue) => Int(store, key, defaultValue ? 1 : 0, 0, 1) == 1;

    public static float Float(SettingsStore store, string key, float defaultValue, float min, float max)
    {
        if (!store.HasKey(key))
        {
            return defaultValue;
        }

        float v = store.GetFloat(key, float.NaN);
        if (!float.IsFinite(v) || v < min || v > max)
        {
            Log.Warning(FormattableString.Invariant($"Settings: the stored '{key}' cannot be used (not a number from {min} to {max}); using {defaultValue}."));
            return defaultValue;
        }

        return v;
    }

    /// <summary>A stored name that must be one of the values of an enum.</summary>
    public static T Enum<T>(SettingsStore store, string key, T defaultValue)
        where T : struct, System.Enum
    {
        if (!store.HasKey(key))
        {
            return defaultValue;
        }

        string text = store.GetString(key, string.Empty);
        if (System.Enum.TryParse<T>(text, ignoreCase: false, out var v) && System.Enum.IsDefined(v) && !int.TryParse(text, out _))
        {
            return v;
        }

        Log.Warning($"Settings: the stored '{key}' cannot be used ('{text}' is not a {typeof(T).Name}); using {defaultValue}.");
        return defaultValue;
    }
}
