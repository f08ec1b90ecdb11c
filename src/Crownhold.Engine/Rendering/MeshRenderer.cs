using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>Draws a mesh (a primitive or a run-time mesh) with its materials, one per sub-mesh or the first for all.</summary>
[ContentType]
public sealed class MeshRenderer : Renderer
{
    /// <summary>A built-in shape, used when no mesh is set.</summary>
    public PrimitiveType primitive = PrimitiveType.None;

    /// <summary>The mesh to draw; null draws the primitive.</summary>
    public Mesh? mesh;

    /// <summary>Static scenery that never moves; the backend may merge it into larger batches.</summary>
    public bool isStatic;

    internal long cachedVersion = -1;
    internal Bounds cachedWorldBounds;
    internal float cachedRadius;
    internal System.Numerics.Matrix4x4 cachedMatrix;
    internal Mesh? cachedMesh;

    // The batches this part's layers went into last frame, so the next frame finds them without a lookup.
    internal RenderBatch?[] cachedBatches = [];
    internal RenderBatch? cachedShadowBatch;

    /// <summary>The mesh drawn: <see cref="mesh"/>, or the shared primitive.</summary>
    public Mesh? drawnMesh => mesh ?? (primitive == PrimitiveType.None ? null : Primitives.Get(primitive));

    /// <summary>The world box of the drawn mesh.</summary>
    public Bounds bounds => drawnMesh is { } m ? m.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, default);

    // Until its bounds are first worked out, nobody knows how far the part reaches from its transform.
    internal override void Bound()
    {
        transform.partReach = float.NaN;
        transform.ForgetTreeReach();
    }
}
