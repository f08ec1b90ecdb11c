using System.Numerics;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// One merged draw's corners (GL-space positions) and indices as the CPU writes them. The arrays grow
/// by doubling and are kept from frame to frame; <see cref="version"/> changes when they grow, so the
/// GPU buffers behind the page know to grow with them.
/// </summary>
internal sealed class MergedPage
{
    private const int FirstCapacity = 1024;

    public int cornerCount { get; set; }

    public int indexCount { get; set; }

    /// <summary>Changes each time the arrays grow.</summary>
    public int version { get; private set; }

    public Vector3[] corners { get; private set; } = [];

    public ushort[] indices { get; private set; } = [];

    public void Reset()
    {
        cornerCount = 0;
        indexCount = 0;
    }

    /// <summary>Makes room for this many corners and indices in all (never shrinking).</summary>
    public void Reserve(int cornerTotal, int indexTotal)
    {
        if (cornerTotal > corners.Length)
        {
            var bigger = new Vector3[Grown(corners.Length, cornerTotal)];
            corners.AsSpan().CopyTo(bigger);
            corners = bigger;
            version++;
        }

        if (indexTotal > indices.Length)
        {
            var bigger = new ushort[Grown(indices.Length, indexTotal)];
            indices.AsSpan().CopyTo(bigger);
            indices = bigger;
            version++;
        }
    }

    private static int Grown(int capacity, int wanted)
    {
        int size = Math.Max(capacity, FirstCapacity);
        while (size < wanted)
        {
            size *= 2;
        }

        return size;
    }
}
