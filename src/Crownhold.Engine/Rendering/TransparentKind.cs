namespace Crownhold.Engine.Rendering;

/// <summary>What a see-through item is, for the backend's draw switch.</summary>
public enum TransparentKind
{
    /// <summary>A mesh part: the index is into <see cref="RenderQueue.transparentMeshes"/>.</summary>
    Mesh,

    /// <summary>The index is into <see cref="RenderWorld.sprites"/>.</summary>
    Sprite,

    /// <summary>The index is into <see cref="RenderWorld.lines"/>.</summary>
    Line,

    /// <summary>The index is into <see cref="RenderWorld.trails"/>.</summary>
    Trail,

    /// <summary>The index is into <see cref="RenderWorld.particleEffects"/>.</summary>
    Particles,
}
