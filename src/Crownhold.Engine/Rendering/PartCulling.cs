using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Works out the frame's moving parts on several threads: each part's world matrix and bounds, whether
/// the camera sees it and whether its shadow can fall in view. First the world poses of the scene are
/// brought up to date, one root's tree per item (trees share nothing); then each part reads its own
/// transform, already current, and writes only its own cache and verdict. A part whose transform was
/// not brought up to date by then (outside the scene's trees) is left to the calling thread.
/// </summary>
internal sealed class PartCulling : IParallelJob
{
    public const byte Visible = 1;
    public const byte Casts = 2;

    /// <summary>Set for every moving part that has a mesh and materials to draw, seen or not.</summary>
    public const byte Drawable = 4;

    /// <summary>A static part: the calling thread merges it.</summary>
    public const byte Static = 8;

    /// <summary>A part whose transform was not current: the calling thread works it out.</summary>
    public const byte Deferred = 16;

    // Below this many items the helpers would cost more to wake than they save.
    private const int ParallelFrom = 2048;
    private const int ChunkSize = 512;
    private const int RootsParallelFrom = 64;
    private const int RootChunkSize = 16;

    private readonly RootJob roots = new();
    private List<MeshRenderer> parts = [];
    // Stamps are unique across every culling (several hosts may run side by side), so a tree stamped
    // as out of sight one frame is never taken for one stamped this frame.
    private static long stampSource;

    private ViewFrustum view;
    private ShadowReach reach;
    private long clock;
    private long stamp;

    /// <summary>One verdict per part of the last run (0 for a part with nothing to draw).</summary>
    public byte[] verdicts { get; private set; } = new byte[256];

    public void Run(List<MeshRenderer> drawn, Scene? scene, in ViewFrustum frustum, in ShadowReach shadowReach)
    {
        if (verdicts.Length < drawn.Count)
        {
            verdicts = new byte[Math.Max(drawn.Count, verdicts.Length * 2)];
        }

        stamp = Interlocked.Increment(ref stampSource);
        if (scene is not null)
        {
            roots.Run(scene.RootObjects, frustum, shadowReach, stamp);
        }

        clock = Transform.ChangeClock;
        parts = drawn;
        view = frustum;
        reach = shadowReach;
        ParallelJobs.For(drawn.Count, ChunkSize, ParallelFrom, this);
        parts = [];
    }

    public void Run(int begin, int end, int worker)
    {
        for (int i = begin; i < end; i++)
        {
            var r = parts[i];
            if (r.isStatic)
            {
                verdicts[i] = Static;
                continue;
            }

            var mesh = r.drawnMesh;
            if (mesh is null || r.sharedMaterials.Length == 0)
            {
                verdicts[i] = 0;
                continue;
            }

            if (r.transform.culledAt == stamp)
            {
                // Its whole tree is out of sight and out of the shadows' reach.
                verdicts[i] = Drawable;
                continue;
            }

            if (!r.transform.IsConfirmedAt(clock))
            {
                verdicts[i] = Deferred;
                continue;
            }

            RenderQueue.RefreshCache(r, mesh);
            verdicts[i] = Judge(r, view, reach);
        }
    }

    /// <summary>The verdict of a part whose cache is current.</summary>
    public static byte Judge(MeshRenderer r, in ViewFrustum view, in ShadowReach reach)
    {
        var centre = r.cachedWorldBounds.center;
        bool visible = view.Sees(centre, r.cachedRadius, out float depth) && view.PixelsAcross(r.cachedRadius, depth) >= RenderQueue.MinimumPixelsAcross;
        bool casts = r.castShadows && reach.Reaches(centre, r.cachedRadius) && (visible || reach.FallsInView(centre, r.cachedRadius, view));
        return (byte)(Drawable | (visible ? Visible : 0) | (casts ? Casts : 0));
    }

    /// <summary>
    /// Brings each active root's tree up to date, a root per item, except trees that lie wholly out of
    /// sight and out of the shadows' reach: those are only stamped, and their parts are not worked out
    /// (most of a crowd on the lanes is off screen). Whether a tree lies out of sight goes by how far its
    /// parts reached from its root when it was last brought up to date, with a margin for what moved
    /// since; every tree is brought up to date at least every few frames, so that reach stays fresh.
    /// </summary>
    private sealed class RootJob : IParallelJob
    {
        /// <summary>A tree out of sight is still brought up to date one frame in this many.</summary>
        public const int RefreshEvery = 4;

        /// <summary>How far a tree's parts may have moved (a swing, a fall) since its reach was measured.</summary>
        public const float Margin = 1.5f;

        private IReadOnlyList<SceneObject> roots = [];
        private ViewFrustum view;
        private ShadowReach reach;
        private long stamp;
        private int frame;

        public void Run(IReadOnlyList<SceneObject> sceneRoots, in ViewFrustum frustum, in ShadowReach shadowReach, long frameStamp)
        {
            roots = sceneRoots;
            view = frustum;
            reach = shadowReach;
            stamp = frameStamp;
            frame++;
            ParallelJobs.For(roots.Count, RootChunkSize, RootsParallelFrom, this);
            roots = [];
        }

        public void Run(int begin, int end, int worker)
        {
            for (int i = begin; i < end; i++)
            {
                var root = roots[i];
                if (!root.activeInHierarchy)
                {
                    continue;
                }

                var t = root.transform;
                var origin = t.position;
                if ((frame + i) % RefreshEvery != 0 && OutOfSight(origin, t.subtreeReach))
                {
                    t.MarkSubtreeCulled(stamp);
                    continue;
                }

                t.subtreeReach = t.ConfirmSubtree(origin);
            }
        }

        private bool OutOfSight(Vector3 origin, float treeReach)
        {
            if (float.IsNaN(treeReach))
            {
                return false;
            }

            float radius = treeReach + Margin;
            return !view.Sees(origin, radius, out _) && !(reach.Reaches(origin, radius) && reach.FallsInView(origin, radius, view));
        }
    }
}
