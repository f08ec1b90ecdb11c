using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Storage;

namespace Crownhold.Engine.Audio;

/// <summary>
/// A bus of the mixer (master, music, sfx...). Its volume is the player's choice, saved in the
/// settings store under "Audio." + name, with the authored volume as the default; a child's
/// effective volume is its own times its parent's.
/// </summary>
[ContentType]
public sealed class MixerGroup : Asset
{
    public string name = "Master";

    /// <summary>The volume before the player changes it, 0 to 1.</summary>
    public float volume = 1f;

    public MixerGroup? parent;

    public MixerGroup()
    {
    }

    public MixerGroup(string name, MixerGroup? parent = null, float volume = 1f)
    {
        this.name = name;
        this.parent = parent;
        this.volume = volume;
        assetPath = name;
    }

    private string? keyName;
    private string key = string.Empty;

    /// <summary>The settings key of the player's volume (made once per name: voices read it every frame).</summary>
    public string settingsKey
    {
        get
        {
            if (!ReferenceEquals(keyName, name))
            {
                key = "Audio." + name;
                keyName = name;
            }

            return key;
        }
    }

    /// <summary>This group's own volume (the saved one, or the authored default).</summary>
    public float GetVolume(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Mathx.Clamp01(store.GetFloat(settingsKey, volume));
    }

    /// <summary>Saves the player's volume for this group (clamped to 0..1) and makes it durable.</summary>
    public void SetVolume(SettingsStore store, float value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetFloat(settingsKey, float.IsFinite(value) ? Mathx.Clamp01(value) : volume);
        store.Flush();
    }

    /// <summary>Own volume times every ancestor's.</summary>
    public float GetEffectiveVolume(SettingsStore store)
    {
        float v = 1f;
        int depth = 0;
        for (var g = this; g is not null && depth < 16; g = g.parent, depth++)
        {
            // The depth bound guards against a parent cycle in content.
            v *= g.GetVolume(store);
        }

        return v;
    }
}
