using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>Which shading a material uses.</summary>
[ContentType]
public enum ShaderKind
{
    /// <summary>The game's lit shader: toon-stepped sun, ambient, rim, emission, fog and shadows.</summary>
    Lit,

    /// <summary>Base colour and emission only (markers, lines, particles).</summary>
    Unlit,
}
