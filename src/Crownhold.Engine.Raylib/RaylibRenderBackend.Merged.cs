using System.Numerics;
using Crownhold.Engine.Rendering;
using Raylib_cs;
using RenderBatch = Crownhold.Engine.Rendering.RenderBatch;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// The moving parts of small meshes drawn merged: each pass hands its batches to
/// <see cref="TakeMerged"/>, which keeps those that merge, then <see cref="DrawMerged"/> copies them
/// into world-space pages and draws each page in one call, as one instance whose matrix is the identity.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    private readonly MergedParts mergedLit = new(lit: true);
    private readonly MergedParts mergedCasters = new(lit: false);
    // Two sets of GPU buffers a pass, used by turns: a page written this frame was last drawn two draws
    // ago, so the driver never has to wait for the raster threads to finish with it before the update.
    private readonly List<MergedBuffer>[] litBuffers = [[], []];
    private readonly List<MergedBuffer>[] casterBuffers = [[], []];
    private int litTurn;
    private int casterTurn;

    /// <summary>Parts drawn merged last frame, lit and in the shadow pass.</summary>
    public (int lit, int casters) mergedParts { get; private set; }

    /// <summary>Draws small moving parts merged (the default); off draws every batch instanced, to compare the two.</summary>
    public bool mergeParts { get; set; } = true;

    /// <summary>Takes a batch for merging (true), or leaves it to be drawn instanced (false).</summary>
    private bool TakeMerged(RenderBatch batch, bool withLook) => mergeParts && (withLook ? mergedLit : mergedCasters).TryAdd(batch);

    /// <summary>Draws what <see cref="TakeMerged"/> took for this pass and starts the pass's next set.</summary>
    private void DrawMerged(bool withLook)
    {
        var parts = withLook ? mergedLit : mergedCasters;
        var buffers = withLook ? litBuffers[++litTurn & 1] : casterBuffers[++casterTurn & 1];
        var shader = withLook ? lit : depth;
        mergedParts = withLook ? (parts.partCount, mergedParts.casters) : (mergedParts.lit, parts.partCount);
        if (parts.pageCount == 0)
        {
            parts.Clear();
            return;
        }

        parts.Write();
        while (buffers.Count < parts.pageCount)
        {
            buffers.Add(new MergedBuffer());
        }

        for (int i = 0; i < parts.pageCount; i++)
        {
            buffers[i].Upload(parts.Page(i), shader);
        }

        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        for (int i = 0; i < parts.pageCount; i++)
        {
            var page = parts.Page(i);
            if (withLook)
            {
                SetMergedLook(page.look);
            }

            buffers[i].Draw(page);
            drawCalls++;
        }

        Rlgl.DisableShader();
        parts.Clear();
    }

    // The uniforms go straight to the enabled shader: SetShaderValue would enable and disable it each time.
    private void SetMergedLook(MaterialLook look)
    {
        SetInt(loc.faceNormals, 1);
        SetUniform4(loc.emissionColor, ToVec(look.emissionColor));
        SetUniform4(loc.rimColor, ToVec(look.rimColor));
        SetUniform4(loc.nightRimColor, ToVec(look.nightRimColor));
        float rimPower = MathF.Max(look.rimPower, 0.01f);
        Rlgl.SetUniform(loc.rimPower, &rimPower, (int)ShaderUniformDataType.Float, 1);
        SetInt(loc.unlit, look.shader == ShaderKind.Unlit ? 1 : 0);
    }

    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    private static void SetUniform4(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    private void DisposeMerged()
    {
        foreach (var set in (ReadOnlySpan<List<MergedBuffer>>)[.. litBuffers, .. casterBuffers])
        {
            foreach (var buffer in set)
            {
                buffer.Dispose();
            }

            set.Clear();
        }
    }
}
