using Crownhold.Engine.Rendering;
using Raylib_cs;
using RenderBatch = Crownhold.Engine.Rendering.RenderBatch;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// The moving shadow casters of small meshes drawn merged: the shadow pass hands its batches to
/// <see cref="TakeMerged"/>, which keeps those that merge, then <see cref="DrawMerged"/> copies them
/// into world-space pages and draws each page in one call, as one instance whose matrix is the identity.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    private readonly MergedParts mergedCasters = new();

    // Two sets of GPU buffers used by turns: a page written now was last drawn two draws ago, so the
    // driver never has to wait for the raster threads to finish with it before the update.
    private readonly List<MergedBuffer>[] casterBuffers = [[], []];
    private int casterTurn;

    /// <summary>Draws small moving shadow casters merged (the default); off draws every batch instanced, to compare the two.</summary>
    public bool mergeParts { get; set; } = true;

    /// <summary>Shadow casters drawn merged last frame.</summary>
    public int mergedParts { get; private set; }

    /// <summary>Takes a caster batch for merging (true), or leaves it to be drawn instanced (false).</summary>
    private bool TakeMerged(RenderBatch batch) => mergeParts && mergedCasters.TryAdd(batch);

    /// <summary>Draws what <see cref="TakeMerged"/> took, only the triangles facing the light, and starts the next set.</summary>
    private void DrawMerged(FaceKeep keep)
    {
        var parts = mergedCasters;
        mergedParts = parts.partCount;
        if (parts.pageCount == 0)
        {
            parts.Clear();
            return;
        }

        var buffers = casterBuffers[++casterTurn & 1];
        parts.Write(keep);
        while (buffers.Count < parts.pageCount)
        {
            buffers.Add(new MergedBuffer());
        }

        for (int i = 0; i < parts.pageCount; i++)
        {
            buffers[i].Upload(parts.Page(i), depth);
        }

        Rlgl.EnableShader(depth.Id);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(depth.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        for (int i = 0; i < parts.pageCount; i++)
        {
            buffers[i].Draw(parts.Page(i));
            drawCalls++;
        }

        Rlgl.DisableShader();
        parts.Clear();
    }

    private void DisposeMerged()
    {
        foreach (var set in casterBuffers)
        {
            foreach (var buffer in set)
            {
                buffer.Dispose();
            }

            set.Clear();
        }
    }
}
