using System.Numerics;
using Raylib_cs;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// The GPU side of a <see cref="MergedPage"/>: a vertex array with one vertex buffer and one index
/// buffer, sized to the page's arrays and updated in place each frame (made again only when the page
/// has grown), and a one-instance buffer: the page is drawn as a single instance whose matrix is the
/// identity, the corners being in world space already.
/// </summary>
internal sealed unsafe class MergedBuffer : IDisposable
{
    private const int GlFloat = 0x1406;

    // The instance matrix's four columns as the shader reads them (the shader ignores each column's last entry).
    private static readonly float[] Identity = [1, 0, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1, 0, 0, 0, 1];

    private uint vao;
    private uint vbo;
    private uint ebo;
    private uint instance;
    private int version = -1;

    /// <summary>Copies the page's corners and indices to the GPU, remaking the buffers first if the page grew.</summary>
    public void Upload(MergedPage page, Raylib_cs.Shader shader)
    {
        if (version != page.version || vao == 0)
        {
            Dispose();
            Make(page, shader);
            version = page.version;
        }

        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* v = page.corners)
        {
            Rlgl.UpdateVertexBuffer(vbo, v, page.cornerCount * sizeof(Vector3), 0);
        }

        // The index buffer is bound to this vertex array, so it is updated while the array is bound.
        fixed (ushort* i = page.indices)
        {
            Rlgl.UpdateVertexBufferElements(ebo, i, page.indexCount * sizeof(ushort), 0);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the page's triangles with the shader already enabled.</summary>
    public void Draw(MergedPage page)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, page.indexCount, null, 1);
        Rlgl.DisableVertexArray();
    }

    private void Make(MergedPage page, Raylib_cs.Shader shader)
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint position = (uint)shader.Locs[(int)ShaderLocationIndex.VertexPosition];
        fixed (Vector3* v = page.corners)
        {
            vbo = Rlgl.LoadVertexBuffer(v, page.corners.Length * sizeof(Vector3), true);
        }

        Rlgl.SetVertexAttribute(position, 3, GlFloat, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(position);

        fixed (ushort* i = page.indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(i, page.indices.Length * sizeof(ushort), true);
        }

        fixed (float* m = Identity)
        {
            instance = Rlgl.LoadVertexBuffer(m, Identity.Length * sizeof(float), false);
        }

        int model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        for (int c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttribute((uint)(model + c), 4, GlFloat, false, 16 * sizeof(float), c * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute((uint)(model + c));
            Rlgl.SetVertexAttributeDivisor((uint)(model + c), 1);
        }

        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (vao == 0)
        {
            return;
        }

        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexBuffer(instance);
        vao = 0;
        vbo = 0;
        ebo = 0;
        instance = 0;
    }
}
