using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Works out the frame's moving parts on several threads: each part's world matrix and bounds, whether
/// the camera sees it and whether its shadow can fall in view. Each item writes only its own part's
/// cache and verdict; the transforms above the parts were brought up to date before (see
/// <see cref="RenderQueue"/>), so a thread reads them and writes none of them.
/// </summary>
internal sealed class PartCulling : IParallelJob
{
    public const byte Visible = 1;
    public const byte Casts = 2;

    /// <summary>Set for every part that has a mesh and materials to draw, seen or not.</summary>
    public const byte Drawable = 4;

    // Below this many parts the helpers would cost more to wake than they save.
    private const int ParallelFrom = 2048;
    private const int ChunkSize = 512;

    private MeshRenderer[] parts = [];
    private ViewFrustum view;
    private ShadowReach reach;

    /// <summary>One verdict per part of the last run: <see cref="Visible"/> and <see cref="Casts"/> bits (none for a part with nothing to draw).</summary>
    public byte[] verdicts { get; private set; } = new byte[256];

    public void Run(MeshRenderer[] moving, int count, in ViewFrustum frustum, in ShadowReach shadowReach)
    {
        if (verdicts.Length < count)
        {
            verdicts = new byte[Math.Max(count, verdicts.Length * 2)];
        }

        parts = moving;
        view = frustum;
        reach = shadowReach;
        ParallelJobs.For(count, ChunkSize, ParallelFrom, this);
        parts = [];
    }

    public void Run(int begin, int end, int worker)
    {
        for (int i = begin; i < end; i++)
        {
            var r = parts[i];
            var mesh = r.drawnMesh;
            if (mesh is null || r.sharedMaterials.Length == 0)
            {
                verdicts[i] = 0;
                continue;
            }

            RenderQueue.RefreshCache(r, mesh);
            var centre = r.cachedWorldBounds.center;
            bool visible = view.Sees(centre, r.cachedRadius, out float depth) && view.PixelsAcross(r.cachedRadius, depth) >= RenderQueue.MinimumPixelsAcross;
            bool casts = r.castShadows && reach.Reaches(centre, r.cachedRadius) && (visible || reach.FallsInView(centre, r.cachedRadius, view));
            verdicts[i] = (byte)(Drawable | (visible ? Visible : 0) | (casts ? Casts : 0));
        }
    }
}
