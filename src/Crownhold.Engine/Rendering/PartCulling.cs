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
    private ViewFrustum view;
    private ShadowReach reach;
    private long clock;

    /// <summary>One verdict per part of the last run (0 for a part with nothing to draw).</summary>
    public byte[] verdicts { get; private set; } = new byte[256];

    public void Run(List<MeshRenderer> drawn, Scene? scene, in ViewFrustum frustum, in ShadowReach shadowReach)
    {
        if (verdicts.Length < drawn.Count)
        {
            verdicts = new byte[Math.Max(drawn.Count, verdicts.Length * 2)];
        }

        if (scene is not null)
        {
            roots.Run(scene.RootObjects);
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

    /// <summary>Brings each active root's tree up to date, a root per item.</summary>
    private sealed class RootJob : IParallelJob
    {
        private IReadOnlyList<SceneObject> roots = [];

        public void Run(IReadOnlyList<SceneObject> sceneRoots)
        {
            roots = sceneRoots;
            ParallelJobs.For(roots.Count, RootChunkSize, RootsParallelFrom, this);
            roots = [];
        }

        public void Run(int begin, int end, int worker)
        {
            for (int i = begin; i < end; i++)
            {
                var root = roots[i];
                if (root.activeInHierarchy)
                {
                    root.transform.ConfirmSubtree();
                }
            }
        }
    }
}
