using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;

namespace Crownhold.Game.Audio;

/// <summary>One sound effect: its clip variants, how many plays may overlap, and the random volume,
/// pitch and 3D range of each play.</summary>
[ContentType]
public sealed class SoundData : Asset
{
    /// <summary>The variants; one is picked at random for each play.</summary>
    public List<AudioClip> clips = [];

    /// <summary>x plays may always overlap; y is the most that may overlap.</summary>
    public IntPair count = new(1, 1);

    /// <summary>Chance that a play is allowed once x or more already overlap.</summary>
    public float probabilityAfterGuaranteeCount = 1f;

    /// <summary>Positional: heard from the listener with the minimum and maximum distance of rangeMinMax.</summary>
    public bool sound3d;

    public float distanceMult = 1f;

    public bool vibration;

    /// <summary>Volume range (min, max).</summary>
    public Vector2 randomVolume = new(1f, 1f);

    /// <summary>Pitch range (min, max).</summary>
    public Vector2 randomPitch = new(1f, 1f);

    /// <summary>The 3D sound's minimum and maximum distance.</summary>
    public Vector2 rangeMinMax = new(100f, 750f);

    /// <summary>The asset's name: the last part of its path.</summary>
    public string name => assetPath.Length == 0 ? nameof(SoundData) : assetPath[(assetPath.LastIndexOf('/') + 1)..];
}
