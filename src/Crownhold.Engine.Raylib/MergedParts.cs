using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using EngineMesh = Crownhold.Engine.Rendering.Mesh;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Instances of small meshes copied each frame into a few large world-space vertex buffers (pages),
/// one run of pages per material look: the software renderer runs its whole vertex pipeline once per
/// instance, so thousands of tiny parts cost several times more instanced than as one big mesh. For
/// the lit pass a vertex carries its position (in GL space) and its colour with the instance's tint
/// multiplied in; for the shadow pass, its position alone. Pages keep their memory from frame to frame
/// and grow by doubling; the copying runs on <see cref="ParallelJobs"/>.
/// </summary>
internal sealed class MergedParts : IParallelJob
{
    /// <summary>A page holds no more corners than a 16-bit index reaches.</summary>
    public const int MaxPageCorners = 65536;

    /// <summary>Up to this many indices per corner fit a page (a box has 4.5).</summary>
    public const int MaxPageIndices = MaxPageCorners * 6;

    // Instances copied per work item: enough to outweigh a claim, few enough to spread a frame's work.
    private const int RunInstances = 128;

    private readonly bool lit;
    // Each mesh's shape, or null when it cannot merge, with the mesh version it was judged on.
    private readonly Dictionary<EngineMesh, (int version, PartShape? shape)> shapes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MaterialLook, int> openPages = [];
    private readonly List<MergedPage> pages = [];
    private Run[] runs = new Run[64];
    private int runCount;

    public MergedParts(bool lit)
    {
        this.lit = lit;
    }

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

        openPages.Clear();
        pageCount = 0;
        partCount = 0;
        runCount = 0;
    }

    /// <summary>
    /// Takes a batch's instances into the pages of its look when its mesh can merge (small, valid and, for
    /// the lit pass, flat-shaded); false leaves it to be drawn instanced. The instances are read when
    /// <see cref="Write"/> runs, so they must not change before then.
    /// </summary>
    public bool TryAdd(RenderBatch batch) => TryAdd(batch.mesh, batch.look, batch.matrices, batch.count);

    /// <inheritdoc cref="TryAdd(RenderBatch)"/>
    public bool TryAdd(EngineMesh mesh, MaterialLook look, Matrix4x4[] instances, int count)
    {
        if (count < 2 || Shape(mesh) is not { } shape || (lit && !shape.faceNormals))
        {
            return false;
        }

        int corners = lit ? shape.litPositions.Length : shape.depthPositions.Length;
        int indices = lit ? shape.litIndices.Length : shape.depthIndices.Length;
        var key = lit ? look : default;
        int first = 0;
        while (first < count)
        {
            var page = OpenPage(key, corners, indices);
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
    public void Write() => ParallelJobs.For(runCount, 2, 8, this);

    void IParallelJob.Run(int begin, int end, int worker)
    {
        for (int r = begin; r < end; r++)
        {
            ref readonly var run = ref runs[r];
            if (lit)
            {
                WriteLit(run);
            }
            else
            {
                WriteDepth(run);
            }
        }
    }

    private static void WriteLit(in Run run)
    {
        var shape = run.shape;
        var positions = shape.litPositions;
        var colours = shape.litColours;
        var shapeIndices = shape.litIndices;
        var vertices = run.page.litVertices;
        var indices = run.page.indices;
        int v = run.firstCorner;
        int x = run.firstIndex;
        for (int i = 0; i < run.count; i++)
        {
            ref readonly var m = ref run.instances[run.firstInstance + i];
            // The fourth column carries the tint (see InstanceTint); Vector3.Transform does not read it.
            var tint = new Vector4(m.M14, m.M24, m.M34, m.M44);
            int baseCorner = v;
            for (int k = 0; k < positions.Length; k++)
            {
                vertices[v++] = new LitVertex(GlSpace.Point(Vector3.Transform(positions[k], m)), colours[k] * tint);
            }

            x = Offset(shapeIndices, indices, x, baseCorner);
        }
    }

    private static void WriteDepth(in Run run)
    {
        var shape = run.shape;
        var positions = shape.depthPositions;
        var shapeIndices = shape.depthIndices;
        var vertices = run.page.depthVertices;
        var indices = run.page.indices;
        int v = run.firstCorner;
        int x = run.firstIndex;
        for (int i = 0; i < run.count; i++)
        {
            ref readonly var m = ref run.instances[run.firstInstance + i];
            int baseCorner = v;
            for (int k = 0; k < positions.Length; k++)
            {
                vertices[v++] = GlSpace.Point(Vector3.Transform(positions[k], m));
            }

            x = Offset(shapeIndices, indices, x, baseCorner);
        }
    }

    private static int Offset(ushort[] from, ushort[] to, int at, int baseCorner)
    {
        for (int k = 0; k < from.Length; k++)
        {
            to[at++] = (ushort)(from[k] + baseCorner);
        }

        return at;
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

    /// <summary>The look's page being filled, or a fresh one when it has no room for another instance.</summary>
    private MergedPage OpenPage(MaterialLook key, int corners, int indices)
    {
        if (openPages.TryGetValue(key, out int open))
        {
            var page = pages[open];
            if (page.cornerCount + corners <= MaxPageCorners && page.indexCount + indices <= MaxPageIndices)
            {
                return page;
            }
        }

        if (pageCount == pages.Count)
        {
            pages.Add(new MergedPage(lit));
        }

        var fresh = pages[pageCount];
        fresh.look = key;
        openPages[key] = pageCount;
        pageCount++;
        return fresh;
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
