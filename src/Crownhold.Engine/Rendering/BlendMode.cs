using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>How a material's colour meets what is already drawn.</summary>
[ContentType]
public enum BlendMode
{
    /// <summary>Solid, drawn first and casting shadows.</summary>
    Opaque,

    /// <summary>See-through by the colour's alpha, drawn after the solid things from back to front.</summary>
    Alpha,

    /// <summary>Adds light (glows, sparks, magic).</summary>
    Additive,
}
