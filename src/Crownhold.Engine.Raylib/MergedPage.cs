using System.Numerics;
using System.Runtime.InteropServices;
using Crownhold.Engine.Rendering;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// One merged draw's vertices and indices as the CPU writes them. The arrays grow by doubling and are
/// kept from frame to frame; <see cref="version"/> changes when they grow, so the GPU buffers behind
/// the page know to grow with them.
/// </summary>
internal sealed class MergedPage
{
    private const int FirstCapacity = 1024;

    public MergedPage(bool lit)
    {
        this.lit = lit;
    }

    public bool lit { get; }

    /// <summary>The look the page is drawn with (the default one in the shadow pass).</summary>
    public MaterialLook look { get; set; }

    public int cornerCount { get; set; }

    public int indexCount { get; set; }

    /// <summary>Changes each time the arrays grow.</summary>
    public int version { get; private set; }

    public LitVertex[] litVertices { get; private set; } = [];

    public Vector3[] depthVertices { get; private set; } = [];

    public ushort[] indices { get; private set; } = [];

    public int cornerCapacity => lit ? litVertices.Length : depthVertices.Length;

    public void Reset()
    {
        cornerCount = 0;
        indexCount = 0;
    }

    /// <summary>Makes room for this many corners and indices in all (never shrinking).</summary>
    public void Reserve(int corners, int indexTotal)
    {
        if (corners > cornerCapacity)
        {
            int size = Grown(cornerCapacity, corners);
            if (lit)
            {
                var bigger = new LitVertex[size];
                litVertices.AsSpan().CopyTo(bigger);
                litVertices = bigger;
            }
            else
            {
                var bigger = new Vector3[size];
                depthVertices.AsSpan().CopyTo(bigger);
                depthVertices = bigger;
            }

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

/// <summary>A merged lit vertex: position in GL space and colour (the mesh's times the instance's tint).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal readonly record struct LitVertex(Vector3 position, Vector4 colour)
{
    public const int Stride = 28;
}
