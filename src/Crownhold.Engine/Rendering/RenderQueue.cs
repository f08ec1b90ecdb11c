using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Instances of one mesh with one material. Each matrix is the part's row-vector local-to-world
/// matrix with the part's tint packed into its fourth column (M14, M24, M34, M44), which an affine
/// transform leaves unused; the backend unpacks it per instance.
/// </summary>
public sealed class RenderBatch
{
    public RenderBatch(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    public Mesh mesh { get; }

    public Material material { get; }

    public Matrix4x4[] matrices { get; private set; } = new Matrix4x4[8];

    public int count { get; internal set; }

    internal int idleFrames;
    internal int listedFrame = -1;

    internal void Add(in Matrix4x4 m)
    {
        if (count == matrices.Length)
        {
            var bigger = new Matrix4x4[matrices.Length * 2];
            Array.Copy(matrices, bigger, count);
            matrices = bigger;
        }

        matrices[count++] = m;
    }
}

/// <summary>What a see-through item is, for the backend's draw switch.</summary>
public enum TransparentKind
{
    Mesh,
    Sprite,
    Line,
    Trail,
    Particles,
}

/// <summary>A see-through thing to draw after the solid ones, farthest first.</summary>
public struct TransparentItem
{
    public TransparentKind kind;
    public int index;
    public int materialIndex;
    public float distance;
}

/// <summary>
/// Prepares a frame on the engine side: culls mesh parts against the camera, groups the visible ones
/// into instanced batches by mesh and material, collects shadow casters around the main light's
/// focus, and sorts see-through items back to front. Reuses its buffers: no allocation per frame
/// once warmed up.
/// </summary>
public sealed class RenderQueue
{
    private readonly Dictionary<(Mesh, Material), RenderBatch> batchTable = [];
    private readonly List<RenderBatch> allBatches = [];
    private readonly List<RenderBatch> opaque = [];
    private readonly List<RenderBatch> shadows = [];
    private readonly List<RenderBatch> staticShadows = [];
    private readonly Dictionary<(Mesh, Material), RenderBatch> shadowTable = [];
    private readonly List<RenderBatch> allShadowBatches = [];
    private readonly TransparentComparer comparer = new();
    private readonly StaticBatches statics = new();

    // An identity transform carrying a white tint: merged static meshes are already in world space.
    private static readonly Matrix4x4 WorldSpaceWhite = new(1, 0, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1, 0, 0, 0, 1);
    private TransparentItem[] transparent = new TransparentItem[64];
    private int frame;

    public IReadOnlyList<RenderBatch> opaqueBatches => opaque;

    /// <summary>Shadow casters that move (drawn into the shadow map every frame).</summary>
    public IReadOnlyList<RenderBatch> shadowBatches => shadows;

    /// <summary>Merged static shadow casters: they only need drawing again when <see cref="staticShadowKey"/> changes.</summary>
    public IReadOnlyList<RenderBatch> staticShadowBatches => staticShadows;

    /// <summary>Changes whenever the static shadow casters (which of them, or their shape) change.</summary>
    public long staticShadowKey { get; private set; }

    public ReadOnlySpan<TransparentItem> transparentItems => transparent.AsSpan(0, transparentCount);

    public int transparentCount { get; private set; }

    /// <summary>Static scenery merged into larger meshes.</summary>
    public StaticBatches staticBatches => statics;

    public int visibleParts { get; private set; }

    public int culledParts { get; private set; }

    public int shadowCasterParts { get; private set; }

    public Vector3 cameraPosition { get; private set; }

    /// <summary>The centre of the area that receives shadows.</summary>
    public Vector3 shadowFocus { get; private set; }

    public float shadowRadius { get; private set; }

    /// <summary>Culls, batches and sorts everything of the world as seen by the camera.</summary>
    public void Prepare(RenderWorld world, Camera camera)
    {
        frame++;
        opaque.Clear();
        shadows.Clear();
        staticShadows.Clear();
        transparentCount = 0;
        visibleParts = 0;
        culledParts = 0;
        shadowCasterParts = 0;

        var camRot = camera.transform.rotation;
        var camPos = camera.transform.position;
        cameraPosition = camPos;
        var camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        var view = camera.worldToCameraMatrix;
        float tanV = MathF.Tan(camera.fieldOfView * 0.5f * Rotations.Deg2Rad);
        float tanH = tanV * camera.aspect;
        float invV = 1f / MathF.Sqrt(1f + (tanV * tanV));
        float invH = 1f / MathF.Sqrt(1f + (tanH * tanH));
        float near = camera.nearClipPlane;
        float far = camera.farClipPlane;

        var light = world.mainLight;
        bool withShadows = light is not null && light.shadows;
        Vector3 lightDir = light?.direction ?? -Vector3.UnitY;
        shadowRadius = light?.shadowDistance ?? 30f;
        shadowFocus = camForward.Y < -0.05f
            ? camPos + (camForward * (-camPos.Y / camForward.Y))
            : camPos + (camForward * shadowRadius);

        statics.BeginFrame();
        var parts = world.meshRenderers;
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            var mesh = r.drawnMesh;
            var mats = r.sharedMaterials;
            if (mesh is null || mats.Length == 0)
            {
                continue;
            }

            // A part whose transform (and ancestors) did not change keeps last frame's matrix and bounds.
            var t = r.transform;
            long version = t.version;
            if (r.cachedVersion != version || !ReferenceEquals(r.cachedMesh, mesh))
            {
                r.cachedMatrix = t.localToWorldMatrix;
                r.cachedWorldBounds = mesh.bounds.Transformed(r.cachedMatrix);
                r.cachedVersion = version;
                r.cachedMesh = mesh;
            }

            var b = r.cachedWorldBounds;
            if (r.isStatic)
            {
                AddStatic(i, r, mesh, mats, b.center, camPos);
                continue;
            }

            var m = r.cachedMatrix;
            var tint = r.tint;
            m.M14 = tint.r;
            m.M24 = tint.g;
            m.M34 = tint.b;
            m.M44 = tint.a;

            float radius = b.extents.Length();
            var c = Vector3.Transform(b.center, view);
            bool visible = c.Z + radius > near && c.Z - radius < far
                && ((c.X - (c.Z * tanH)) * invH) < radius && ((-c.X - (c.Z * tanH)) * invH) < radius
                && ((c.Y - (c.Z * tanV)) * invV) < radius && ((-c.Y - (c.Z * tanV)) * invV) < radius;

            bool casts = false;
            if (withShadows && r.castShadows)
            {
                var d = b.center - shadowFocus;
                var perp = d - (lightDir * Vector3.Dot(d, lightDir));
                casts = perp.LengthSquared() < (shadowRadius + radius) * (shadowRadius + radius);
            }

            if (visible)
            {
                visibleParts++;
            }
            else
            {
                culledParts++;
            }

            for (int k = 0; k < mats.Length; k++)
            {
                var mat = mats[k];
                if (mat is null)
                {
                    continue;
                }

                if (mat.isTransparent)
                {
                    if (visible)
                    {
                        AddTransparent(TransparentKind.Mesh, i, k, Vector3.DistanceSquared(b.center, camPos));
                    }

                    continue;
                }

                if (visible)
                {
                    Batch(batchTable, allBatches, opaque, mesh, mat).Add(m);
                }

                if (casts && mat.castShadows)
                {
                    Batch(shadowTable, allShadowBatches, shadows, mesh, mat).Add(m);
                    shadowCasterParts++;
                }
            }
        }

        statics.EndFrame();
        var chunks = statics.Chunks;
        long staticKey = 17;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            var b = chunk.bounds;
            float radius = b.extents.Length();
            var c = Vector3.Transform(b.center, view);
            bool visible = c.Z + radius > near && c.Z - radius < far
                && ((c.X - (c.Z * tanH)) * invH) < radius && ((-c.X - (c.Z * tanH)) * invH) < radius
                && ((c.Y - (c.Z * tanV)) * invV) < radius && ((-c.Y - (c.Z * tanV)) * invV) < radius;
            if (visible)
            {
                Batch(batchTable, allBatches, opaque, chunk.mesh, chunk.material).Add(WorldSpaceWhite);
                visibleParts += chunk.partCount;
            }
            else
            {
                culledParts += chunk.partCount;
            }

            if (withShadows && chunk.material.castShadows && chunk.castsShadows)
            {
                var d = b.center - shadowFocus;
                var perp = d - (lightDir * Vector3.Dot(d, lightDir));
                if (perp.LengthSquared() < (shadowRadius + radius) * (shadowRadius + radius))
                {
                    Batch(shadowTable, allShadowBatches, staticShadows, chunk.mesh, chunk.material).Add(WorldSpaceWhite);
                    shadowCasterParts += chunk.partCount;
                    staticKey = unchecked((staticKey * 31) + HashCode.Combine(chunk.mesh, chunk.mesh.version));
                }
            }
        }

        staticShadowKey = staticKey;
        for (int i = 0; i < world.sprites.Count; i++)
        {
            AddTransparent(TransparentKind.Sprite, i, 0, Vector3.DistanceSquared(world.sprites[i].transform.position, camPos));
        }

        for (int i = 0; i < world.lines.Count; i++)
        {
            var l = world.lines[i];
            if (l.positionCount >= 2)
            {
                AddTransparent(TransparentKind.Line, i, 0, Vector3.DistanceSquared(l.WorldPosition(l.positionCount / 2), camPos));
            }
        }

        for (int i = 0; i < world.trails.Count; i++)
        {
            var tr = world.trails[i];
            if (tr.positionCount >= 2)
            {
                AddTransparent(TransparentKind.Trail, i, 0, Vector3.DistanceSquared(tr.GetPosition(tr.positionCount - 1), camPos));
            }
        }

        for (int i = 0; i < world.particleEffects.Count; i++)
        {
            var p = world.particleEffects[i];
            if (p.particleCount > 0)
            {
                AddTransparent(TransparentKind.Particles, i, 0, Vector3.DistanceSquared(p.transform.position, camPos));
            }
        }

        Array.Sort(transparent, 0, transparentCount, comparer);
        Retire(batchTable, allBatches);
        Retire(shadowTable, allShadowBatches);
    }

    // Opaque layers of a static part go to the merger; see-through ones are drawn one by one as usual.
    private void AddStatic(int index, MeshRenderer r, Mesh mesh, Material[] mats, Vector3 centre, Vector3 camPos)
    {
        bool anyTransparent = false;
        for (int k = 0; k < mats.Length; k++)
        {
            var mat = mats[k];
            if (mat is null)
            {
                continue;
            }

            if (mat.isTransparent)
            {
                anyTransparent = true;
                continue;
            }

            statics.Add(r, k, mat, mesh);
        }

        if (!anyTransparent)
        {
            return;
        }

        for (int k = 0; k < mats.Length; k++)
        {
            if (mats[k] is { isTransparent: true })
            {
                AddTransparent(TransparentKind.Mesh, index, k, Vector3.DistanceSquared(centre, camPos));
            }
        }
    }

    private RenderBatch Batch(Dictionary<(Mesh, Material), RenderBatch> table, List<RenderBatch> all, List<RenderBatch> listed, Mesh mesh, Material mat)
    {
        if (!table.TryGetValue((mesh, mat), out var batch))
        {
            batch = new RenderBatch(mesh, mat);
            table[(mesh, mat)] = batch;
            all.Add(batch);
        }

        if (batch.listedFrame != frame)
        {
            batch.listedFrame = frame;
            batch.count = 0;
            batch.idleFrames = 0;
            listed.Add(batch);
        }

        return batch;
    }

    // Batches of materials no longer drawn (destroyed units' own copies) are dropped after a while.
    private void Retire(Dictionary<(Mesh, Material), RenderBatch> table, List<RenderBatch> all)
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var b = all[i];
            if (b.listedFrame == frame)
            {
                continue;
            }

            b.count = 0;
            if (++b.idleFrames > 300)
            {
                table.Remove((b.mesh, b.material));
                all[i] = all[^1];
                all.RemoveAt(all.Count - 1);
            }
        }
    }

    private void AddTransparent(TransparentKind kind, int index, int materialIndex, float distanceSquared)
    {
        if (transparentCount == transparent.Length)
        {
            Array.Resize(ref transparent, transparent.Length * 2);
        }

        transparent[transparentCount++] = new TransparentItem { kind = kind, index = index, materialIndex = materialIndex, distance = distanceSquared };
    }

    private sealed class TransparentComparer : IComparer<TransparentItem>
    {
        public int Compare(TransparentItem x, TransparentItem y) => y.distance.CompareTo(x.distance);
    }
}
