using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Prepares a frame on the engine side: culls mesh parts against the camera, groups the visible ones
/// into instanced batches by mesh and look, collects shadow casters around the main light's focus,
/// and sorts see-through items back to front. Reuses its buffers: no allocation per frame once
/// warmed up.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>
    /// A moving part that covers less than this many pixels across is left out: it would light a
    /// pixel or two at most (an eye on a distant enemy), and each part costs the same vertex work
    /// however small it is.
    /// </summary>
    public const float MinimumPixelsAcross = 1.5f;

    private readonly BatchTable opaqueTable = new();
    private readonly BatchTable shadowTable = new();
    private readonly List<RenderBatch> opaque = [];
    private readonly List<RenderBatch> shadows = [];
    private readonly List<RenderBatch> staticShadows = [];
    private readonly TransparentComparer comparer = new();
    private readonly StaticBatches statics = new();
    private readonly PartCulling culling = new();
    private TransparentItem[] transparent = new TransparentItem[64];
    private TransparentMesh[] transparentMeshList = new TransparentMesh[16];
    private int transparentMeshCount;
    private int frame;

    public IReadOnlyList<RenderBatch> opaqueBatches => opaque;

    /// <summary>Shadow casters that move (drawn into the shadow map every frame).</summary>
    public IReadOnlyList<RenderBatch> shadowBatches => shadows;

    /// <summary>Merged static shadow casters: they only need drawing again when <see cref="staticShadowKey"/> changes.</summary>
    public IReadOnlyList<RenderBatch> staticShadowBatches => staticShadows;

    /// <summary>Changes whenever the static shadow casters (which of them, or their shape) change.</summary>
    public long staticShadowKey { get; private set; }

    public ReadOnlySpan<TransparentItem> transparentItems => transparent.AsSpan(0, transparentCount);

    /// <summary>The see-through mesh layers that <see cref="TransparentKind.Mesh"/> items point at.</summary>
    public ReadOnlySpan<TransparentMesh> transparentMeshes => transparentMeshList.AsSpan(0, transparentMeshCount);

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
        BeginFrame(camera);
        var view = ViewFrustum.Of(camera, world.screenHeight);
        var reach = ShadowReach.Of(world.mainLight, camera);
        shadowFocus = reach.focus;
        shadowRadius = reach.radius;
        QueueParts(world.meshRenderers, camera.sceneObject.scene, view, reach);
        QueueStaticChunks(view, reach);
        QueueEffects(world);
        Array.Sort(transparent, 0, transparentCount, comparer);
        opaqueTable.Retire(frame);
        shadowTable.Retire(frame);
    }

    private void BeginFrame(Camera camera)
    {
        frame++;
        opaque.Clear();
        shadows.Clear();
        staticShadows.Clear();
        transparentCount = 0;
        transparentMeshCount = 0;
        visibleParts = 0;
        culledParts = 0;
        shadowCasterParts = 0;
        cameraPosition = camera.transform.position;
    }

    private void QueueParts(List<MeshRenderer> parts, Scene? scene, in ViewFrustum view, in ShadowReach reach)
    {
        statics.BeginFrame();
        culling.Run(parts, scene, view, reach);
        var verdicts = culling.verdicts;
        for (int i = 0; i < parts.Count; i++)
        {
            var verdict = verdicts[i];
            if (verdict == 0)
            {
                continue;
            }

            var r = parts[i];
            if (verdict == PartCulling.Static)
            {
                if (Refresh(r))
                {
                    QueueStatic(r);
                }

                continue;
            }

            if (verdict == PartCulling.Deferred)
            {
                if (!Refresh(r))
                {
                    continue;
                }

                verdict = PartCulling.Judge(r, view, reach);
            }

            bool visible = (verdict & PartCulling.Visible) != 0;
            Count(visible, 1);
            if (verdict != PartCulling.Drawable)
            {
                QueueLayers(r, visible, (verdict & PartCulling.Casts) != 0);
            }
        }

        statics.EndFrame();
    }

    /// <summary>
    /// Brings a part's world matrix and bounds up to date; a part whose transform (and ancestors) did
    /// not change keeps last frame's. False when it has nothing to draw.
    /// </summary>
    private static bool Refresh(MeshRenderer r)
    {
        var mesh = r.drawnMesh;
        if (mesh is null || r.sharedMaterials.Length == 0)
        {
            return false;
        }

        RefreshCache(r, mesh);
        return true;
    }

    /// <summary>Re-derives the part's cached matrix and bounds when its transform or mesh changed.</summary>
    internal static void RefreshCache(MeshRenderer r, Mesh mesh)
    {
        var matrix = r.transform.GetLocalToWorld(out long version);
        if (r.cachedVersion != version || !ReferenceEquals(r.cachedMesh, mesh))
        {
            r.cachedMatrix = matrix;
            r.cachedWorldBounds = mesh.bounds.Transformed(r.cachedMatrix);
            r.cachedRadius = r.cachedWorldBounds.extents.Length();
            // Only ever grows, so a tree is not judged smaller than it once was (two parts on one transform
            // may both write it; one of their writes can then wait for the part's next change).
            float reach = Vector3.Distance(r.cachedWorldBounds.center, matrix.Translation) + r.cachedRadius;
            float known = r.transform.partReach;
            r.transform.partReach = float.IsNaN(known) ? reach : MathF.Max(known, reach);
            r.cachedVersion = version;
            r.cachedMesh = mesh;
        }
    }

    private void QueueLayers(MeshRenderer r, bool visible, bool casts)
    {
        var mesh = r.cachedMesh!;
        var mats = r.sharedMaterials;
        if (r.cachedBatches.Length != mats.Length)
        {
            r.cachedBatches = new RenderBatch?[mats.Length];
        }

        for (int k = 0; k < mats.Length; k++)
        {
            var mat = mats[k];
            if (mat is null)
            {
                continue;
            }

            var instance = InstanceTint.Pack(r.cachedMatrix, r.tint * mat.baseColor);
            if (mat.isTransparent)
            {
                if (visible)
                {
                    AddTransparentMesh(mesh, mat, instance, r.cachedWorldBounds.center);
                }

                continue;
            }

            if (visible)
            {
                opaqueTable.Get(ref r.cachedBatches[k], mesh, MaterialLook.Of(mat), frame, opaque).Add(instance);
            }

            if (casts && mat.castShadows)
            {
                shadowTable.Get(ref r.cachedShadowBatch, mesh, default, frame, shadows).Add(instance);
                shadowCasterParts++;
            }
        }
    }

    // Opaque layers of a static part go to the merger; see-through ones are drawn one by one as usual.
    private void QueueStatic(MeshRenderer r)
    {
        var mats = r.sharedMaterials;
        for (int k = 0; k < mats.Length; k++)
        {
            var mat = mats[k];
            if (mat is null)
            {
                continue;
            }

            if (mat.isTransparent)
            {
                AddTransparentMesh(r.cachedMesh!, mat, InstanceTint.Pack(r.cachedMatrix, r.tint * mat.baseColor), r.cachedWorldBounds.center);
            }
            else
            {
                statics.Add(r, k, mat, r.cachedMesh!);
            }
        }
    }

    // Merged static meshes are already in world space: they are drawn with an identity transform.
    private void QueueStaticChunks(in ViewFrustum view, in ShadowReach reach)
    {
        var chunks = statics.Chunks;
        long staticKey = 17;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            var b = chunk.bounds;
            float radius = b.extents.Length();
            bool visible = view.Sees(b.center, radius, out _);
            Count(visible, chunk.partCount);
            var instance = InstanceTint.Pack(Matrix4x4.Identity, chunk.material.baseColor);
            if (visible)
            {
                opaqueTable.Get(chunk.mesh, MaterialLook.Of(chunk.material), frame, opaque).Add(instance);
            }

            if (chunk.castsShadows && chunk.material.castShadows && reach.Reaches(b.center, radius))
            {
                shadowTable.Get(chunk.mesh, default, frame, staticShadows).Add(instance);
                shadowCasterParts += chunk.partCount;
                staticKey = unchecked((staticKey * 31) + HashCode.Combine(chunk.mesh, chunk.mesh.version));
            }
        }

        staticShadowKey = staticKey;
    }

    private void QueueEffects(RenderWorld world)
    {
        for (int i = 0; i < world.sprites.Count; i++)
        {
            AddTransparent(TransparentKind.Sprite, i, world.sprites[i].transform.position);
        }

        for (int i = 0; i < world.lines.Count; i++)
        {
            var l = world.lines[i];
            if (l.positionCount >= 2)
            {
                AddTransparent(TransparentKind.Line, i, l.WorldPosition(l.positionCount / 2));
            }
        }

        for (int i = 0; i < world.trails.Count; i++)
        {
            var tr = world.trails[i];
            if (tr.positionCount >= 2)
            {
                AddTransparent(TransparentKind.Trail, i, tr.GetPosition(tr.positionCount - 1));
            }
        }

        for (int i = 0; i < world.particleEffects.Count; i++)
        {
            var p = world.particleEffects[i];
            if (p.particleCount > 0)
            {
                AddTransparent(TransparentKind.Particles, i, p.transform.position);
            }
        }
    }

    private void Count(bool visible, int parts)
    {
        if (visible)
        {
            visibleParts += parts;
        }
        else
        {
            culledParts += parts;
        }
    }

    private void AddTransparentMesh(Mesh mesh, Material mat, in Matrix4x4 instance, Vector3 centre)
    {
        if (transparentMeshCount == transparentMeshList.Length)
        {
            Array.Resize(ref transparentMeshList, transparentMeshList.Length * 2);
        }

        transparentMeshList[transparentMeshCount] = new TransparentMesh(mesh, MaterialLook.Of(mat), mat.blend, instance);
        AddTransparent(TransparentKind.Mesh, transparentMeshCount++, centre);
    }

    private void AddTransparent(TransparentKind kind, int index, Vector3 position)
    {
        if (transparentCount == transparent.Length)
        {
            Array.Resize(ref transparent, transparent.Length * 2);
        }

        transparent[transparentCount++] = new TransparentItem { kind = kind, index = index, distance = Vector3.DistanceSquared(position, cameraPosition) };
    }

    private sealed class TransparentComparer : IComparer<TransparentItem>
    {
        public int Compare(TransparentItem x, TransparentItem y) => y.distance.CompareTo(x.distance);
    }

    /// <summary>Batches kept from frame to frame by mesh and look, so their buffers are reused.</summary>
    private sealed class BatchTable
    {
        // A batch not drawn for this many frames (a destroyed unit's own colours) is dropped.
        private const int IdleFramesBeforeRetiring = 300;

        private readonly Dictionary<(Mesh, MaterialLook), RenderBatch> table = [];
        private readonly List<RenderBatch> all = [];

        /// <summary>The batch of that mesh and look, emptied and put on the listed ones the first time in a frame.</summary>
        public RenderBatch Get(Mesh mesh, MaterialLook look, int frame, List<RenderBatch> listed)
        {
            RenderBatch? none = null;
            return Get(ref none, mesh, look, frame, listed);
        }

        /// <summary>As above, trying first the batch a part used last time (kept in <paramref name="cached"/>).</summary>
        public RenderBatch Get(ref RenderBatch? cached, Mesh mesh, MaterialLook look, int frame, List<RenderBatch> listed)
        {
            var batch = cached;
            if (batch is null || batch.retired || !ReferenceEquals(batch.mesh, mesh) || batch.look != look)
            {
                if (!table.TryGetValue((mesh, look), out batch))
                {
                    batch = new RenderBatch(mesh, look);
                    table[(mesh, look)] = batch;
                    all.Add(batch);
                }

                cached = batch;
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

        public void Retire(int frame)
        {
            for (int i = all.Count - 1; i >= 0; i--)
            {
                var b = all[i];
                if (b.listedFrame == frame)
                {
                    continue;
                }

                b.count = 0;
                if (++b.idleFrames > IdleFramesBeforeRetiring)
                {
                    table.Remove((b.mesh, b.look));
                    b.retired = true;
                    all[i] = all[^1];
                    all.RemoveAt(all.Count - 1);
                }
            }
        }
    }
}
