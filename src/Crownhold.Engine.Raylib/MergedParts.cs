using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using EngineMesh = Crownhold.Engine.Rendering.Mesh;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Moving shadow casters of small meshes copied each frame into a few large world-space vertex buffers
/// (pages) of positions: the software renderer runs its vertex pipeline once per instance, so
/// thousands of tiny parts cost more instanced than as one big mesh. Pages keep their memory from
/// frame to frame and grow by doubling; the copying runs on <see cref="ParallelJobs"/>.
/// </summary>
internal sealed class MergedParts : IParallelJob
{
    /// <summary>A page holds no more corners than a 16-bit index reaches.</summary>
    public const int MaxPageCorners = 65536;

    /// <summary>Up to this many indices per corner fit a page (a box has 4.5).</summary>
    public const int MaxPageIndices = MaxPageCorners * 6;

    // Instances copied per work item: enough to outweigh a claim, few enough to spread a frame's work.
    private const int RunInstances = 128;

    // Each mesh's shape, or null when it cannot merge, with the mesh version it was judged on.
    private readonly Dictionary<EngineMesh, (int version, PartShape? shape)> shapes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MergedPage> pages = [];
    private Run[] runs = new Run[64];
    private int runCount;

    // Indices each run kept in the last write, and what it kept.
    private int[] kept = new int[64];
    private FaceKeep keep;

    /// <summary>Pages filled since <see cref="Clear"/>.</summary>
    public int pageCount { get; private set; }

    /// <summary>Parts taken since <see cref="Clear"/>.</summary>
    public int partCount { get; private set; }

    public MergedPage Page(int index) => pages[index];

    /// <summary>Starts a new set of parts; pages and their memory are kept for reuse.</summary>
    public void Clear()
    {
        for (int i = 0; i < pageCount; i++)
        {
            pages[i].Reset();
        }

        pageCount = 0;
        partCount = 0;
        runCount = 0;
    }

    /// <summary>
    /// Takes a batch's instances into the pages when its mesh can merge (small and valid); false leaves it
    /// to be drawn instanced. The instances are read when <see cref="Write"/> runs, so they must not
    /// change before then.
    /// </summary>
    public bool TryAdd(RenderBatch batch) => TryAdd(batch.mesh, batch.matrices, batch.count);

    /// <inheritdoc cref="TryAdd(RenderBatch)"/>
    public bool TryAdd(EngineMesh mesh, Matrix4x4[] instances, int count)
    {
        if (count < 2 || Shape(mesh) is not { } shape)
        {
            return false;
        }

        int corners = shape.positions.Length;
        int indices = shape.indices.Length;
        int first = 0;
        while (first < count)
        {
            var page = OpenPage(corners, indices);
            int fits = Math.Min((MaxPageCorners - page.cornerCount) / corners, (MaxPageIndices - page.indexCount) / indices);
            int take = Math.Min(fits, count - first);
            page.Reserve(page.cornerCount + (take * corners), page.indexCount + (take * indices));
            for (int start = 0; start < take; start += RunInstances)
            {
                int n = Math.Min(RunInstances, take - start);
                AddRun(new Run(shape, instances, first + start, n, page, page.cornerCount + (start * corners), page.indexCount + (start * indices)));
            }

            page.cornerCount += take * corners;
            page.indexCount += take * indices;
            first += take;
        }

        partCount += count;
        return true;
    }

    /// <summary>Copies every taken instance into its page, in parallel when there are enough.</summary>
    public void Write() => Write(FaceKeep.All);

    /// <summary>
    /// Copies every taken instance into its page keeping only the triangles <paramref name="keep"/>
    /// keeps, in parallel when there are enough, then closes the gaps the left-out triangles leave.
    /// </summary>
    public void Write(FaceKeep keep)
    {
        this.keep = keep;
        if (kept.Length < runCount)
        {
            kept = new int[Math.Max(runCount, kept.Length * 2)];
        }

        ParallelJobs.For(runCount, 2, 8, this);
        Compact();
    }

    /// <summary>Moves each run's kept indices down to follow the run before it on its page (nothing moves when all were kept).</summary>
    private void Compact()
    {
        MergedPage? page = null;
        int end = 0;
        for (int r = 0; r < runCount; r++)
        {
            ref readonly var run = ref runs[r];
            if (!ReferenceEquals(run.page, page))
            {
                if (page is not null)
                {
                    page.indexCount = end;
                }

                page = run.page;
                end = 0;
            }

            if (end != run.firstIndex)
            {
                Array.Copy(page.indices, run.firstIndex, page.indices, end, kept[r]);
            }

            end += kept[r];
        }

        if (page is not null)
        {
            page.indexCount = end;
        }
    }

    void IParallelJob.Run(int begin, int end, int worker)
    {
        for (int r = begin; r < end; r++)
        {
            ref readonly var run = ref runs[r];
            var positions = run.shape.positions;
            var shapeIndices = run.shape.indices;
            var corners = run.page.corners;
            var indices = run.page.indices;
            int v = run.firstCorner;
            int x = run.firstIndex;
            var keep = this.keep;
            for (int i = 0; i < run.count; i++)
            {
                // The fourth column carries the tint (see InstanceTint); Vector3.Transform does not read it.
                ref readonly var m = ref run.instances[run.firstInstance + i];
                int baseCorner = v;
                for (int k = 0; k < positions.Length; k++)
                {
                    corners[v++] = GlSpace.Point(Vector3.Transform(positions[k], m));
                }

                for (int k = 0; k < shapeIndices.Length; k += 3)
                {
                    int a = shapeIndices[k] + baseCorner;
                    int b = shapeIndices[k + 1] + baseCorner;
                    int c = shapeIndices[k + 2] + baseCorner;
                    if (keep.Keeps(corners[a], corners[b], corners[c]))
                    {
                        indices[x++] = (ushort)a;
                        indices[x++] = (ushort)b;
                        indices[x++] = (ushort)c;
                    }
                }
            }

            kept[r] = x - run.firstIndex;
        }
    }

    private PartShape? Shape(EngineMesh mesh)
    {
        if (!shapes.TryGetValue(mesh, out var known) || known.version != mesh.version)
        {
            known = (mesh.version, PartShape.Of(mesh));
            shapes[mesh] = known;
        }

        return known.shape;
    }

    /// <summary>The page being filled, or a fresh one when it has no room for another instance.</summary>
    private MergedPage OpenPage(int corners, int indices)
    {
        if (pageCount > 0)
        {
            var page = pages[pageCount - 1];
            if (page.cornerCount + corners <= MaxPageCorners && page.indexCount + indices <= MaxPageIndices)
            {
                return page;
            }
        }

        if (pageCount == pages.Count)
        {
            pages.Add(new MergedPage());
        }

        return pages[pageCount++];
    }

    private void AddRun(in Run run)
    {
        if (runCount == runs.Length)
        {
            Array.Resize(ref runs, runs.Length * 2);
        }

        runs[runCount++] = run;
    }

    /// <summary>Instances [first, first + count) of a batch, copied to a page from a corner and an index on.</summary>
    private readonly record struct Run(PartShape shape, Matrix4x4[] instances, int firstInstance, int count, MergedPage page, int firstCorner, int firstIndex);
}
