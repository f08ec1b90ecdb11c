using System.Numerics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Instances of one mesh drawn with one look in one draw. Each matrix is an instance's row-vector
/// local-to-world matrix with its colour packed in (<see cref="InstanceTint"/>). Shadow casters are
/// batched by mesh alone (the depth pass has no colours), with the default look.
/// </summary>
public sealed class RenderBatch
{
    internal int idleFrames;
    internal int listedFrame = -1;
    internal bool retired;

    public RenderBatch(Mesh mesh, MaterialLook look)
    {
        this.mesh = mesh;
        this.look = look;
    }

    public Mesh mesh { get; }

    public MaterialLook look { get; }

    public Matrix4x4[] matrices { get; private set; } = new Matrix4x4[8];

    public int count { get; internal set; }

    public ReadOnlySpan<Matrix4x4> instances => matrices.AsSpan(0, count);

    internal void Add(in Matrix4x4 m)
    {
        if (count == matrices.Length)
        {
            var bigger = new Matrix4x4[matrices.Length * 2];
            Array.Copy(matrices, bigger, count);
            matrices = bigger;
        }

        matrices[count++] = m;
    }
}
