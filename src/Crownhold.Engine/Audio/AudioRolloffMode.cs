using Crownhold.Engine.Core;

namespace Crownhold.Engine.Audio;

/// <summary>How a 3D source fades between its minimum and maximum distance.</summary>
[ContentType]
public enum AudioRolloffMode
{
    /// <summary>Inverse distance, bent to reach silence at the maximum distance.</summary>
    Logarithmic,

    Linear,

    /// <summary>The engine's default curve: a quadratic ease from full to silent.</summary>
    Custom,
}
