using System.Runtime.CompilerServices;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Merges static scenery (<see cref="MeshRenderer.isStatic"/>) into one world-space mesh per material
/// and ground cell, so a field of crates is a handful of draws instead of thousands of instances.
/// Every frame each static part adds a fingerprint of what it looks like (transform, mesh, tint,
/// material) to its cell; a cell whose fingerprint changed is rebuilt, otherwise nothing is done.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>Side of a merge cell on the ground, in metres: small enough to cull, large enough to batch.</summary>
    public const float CellSize = 16f;

    private readonly Dictionary<(Material, int, int, bool), Chunk> table = [];
    private readonly List<Chunk> chunks = [];
    private readonly MeshBuilder builder = new();
    private int frame;

    /// <summary>The merged meshes in use.</summary>
    public IReadOnlyList<Chunk> Chunks => chunks;

    /// <summary>How many merged meshes were rebuilt in the last frame.</summary>
    public int rebuiltLastFrame { get; private set; }

    /// <summary>How many merged meshes have been built in all.</summary>
    public int rebuilds { get; private set; }

    internal void BeginFrame()
    {
        frame++;
        foreach (var c in chunks)
        {
            c.members.Clear();
            c.fingerprint = 0;
        }
    }

    /// <summary>Adds one material layer of a static part (its cached matrix and bounds are current).</summary>
    internal void Add(MeshRenderer r, int materialIndex, Material material, Mesh mesh)
    {
        var centre = r.cachedWorldBounds.center;
        int cx = (int)MathF.Floor(centre.X / CellSize);
        int cz = (int)MathF.Floor(centre.Z / CellSize);
        bool casts = r.castShadows;
        if (!table.TryGetValue((material, cx, cz, casts), out var chunk))
        {
            chunk = new Chunk(material, new Mesh($"static {material.assetPath} {cx},{cz}")) { cell = (cx, cz), castsShadows = casts };
            table[(material, cx, cz, casts)] = chunk;
            chunks.Add(chunk);
        }

        chunk.lastUsed = frame;
        chunk.members.Add(r);
        var tint = r.tint;
        // Order-independent: parts may change their place in the render list without a rebuild.
        long print = HashCode.Combine(RuntimeHelpers.GetHashCode(r), r.cachedVersion, RuntimeHelpers.GetHashCode(mesh), mesh.version, materialIndex, tint.GetHashCode());
        chunk.fingerprint += unchecked((print * -7046029254386353131L) ^ (print >> 17));
    }

    /// <summary>Rebuilds the cells that changed and drops the ones left empty.</summary>
    internal void EndFrame()
    {
        rebuiltLastFrame = 0;
        for (int i = chunks.Count - 1; i >= 0; i--)
        {
            var c = chunks[i];
            if (c.lastUsed != frame)
            {
                table.Remove((c.material, c.cell.x, c.cell.z, c.castsShadows));
                c.built = false;
                chunks[i] = chunks[^1];
                chunks.RemoveAt(chunks.Count - 1);
                continue;
            }

            if (!c.built || c.fingerprint != c.builtFingerprint)
            {
                Rebuild(c);
            }
        }
    }

    private void Rebuild(Chunk c)
    {
        builder.Clear();
        for (int i = 0; i < c.members.Count; i++)
        {
            var r = c.members[i];
            var tint = r.tint;
            builder.Append(r.drawnMesh!, r.cachedMatrix, tint == Color.white ? null : tint);
        }

        builder.WriteTo(c.mesh);
        c.partCount = c.members.Count;
        c.builtFingerprint = c.fingerprint;
        c.built = true;
        rebuiltLastFrame++;
        rebuilds++;
    }

    /// <summary>One merged mesh: the static parts of one material in one cell, in world space.</summary>
    public sealed class Chunk
    {
        internal readonly List<MeshRenderer> members = [];
        internal long fingerprint;
        internal long builtFingerprint;
        internal bool built;
        internal int lastUsed;
        internal (int x, int z) cell;

        internal Chunk(Material material, Mesh mesh)
        {
            this.material = material;
            this.mesh = mesh;
        }

        public Material material { get; }

        /// <summary>The merged mesh, in world space (drawn with an identity transform).</summary>
        public Mesh mesh { get; }

        /// <summary>Whether the merged parts cast shadows (parts that do not are merged apart).</summary>
        public bool castsShadows { get; internal init; }

        /// <summary>Parts merged into the mesh.</summary>
        public int partCount { get; internal set; }

        public Bounds bounds => mesh.bounds;
    }
}
