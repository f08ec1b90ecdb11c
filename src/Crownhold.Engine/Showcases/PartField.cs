using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering.Gallery;

/// <summary>
/// A field of small static crates and bushes (two parts each) laid over a square of ground, for
/// speed tests of the renderer. Built when the object wakes.
/// </summary>
[ContentType]
public sealed class PartField : Component
{
    /// <summary>Added to <see cref="parts"/> from the command line (--gallery-scale).</summary>
    public static int extraParts;

    public int parts;

    /// <summary>Side of the square, in metres, starting at the object's position.</summary>
    public float size = 26f;

    public Material? crateMaterial;

    /// <summary>Bush materials, used in turn.</summary>
    public Material[] bushMaterials = [];

    // The field's parts stand on the ground and are seen from above, so their shapes have no floor,
    // and the bush is a low six-sided mound: the software renderer pays for every triangle sent,
    // seen or not, and a field has thousands of them.
    private static readonly Lazy<Mesh> BushMesh = new(() => Mound(6));
    private static readonly Lazy<Mesh> CrateMesh = new(OpenBox);

    /// <summary>A pyramid over a regular polygon in the unit cube: base at y -0.5, a low peak.</summary>
    internal static Mesh Mound(int sides)
    {
        var b = new MeshBuilder();
        var peak = new Vector3(0f, 0.25f, 0f);
        for (int s = 0; s < sides; s++)
        {
            var p = Corner(s, sides);
            var q = Corner(s + 1, sides);
            var mid = (p + q) * 0.5f;
            var outward = Vector3.Normalize(new Vector3(mid.X, 0f, mid.Z)) + new Vector3(0f, 0.9f, 0f);
            b.Triangle(p, q, peak, outward);
        }

        return b.ToMesh("Mound");
    }

    /// <summary>The unit box without its bottom face.</summary>
    internal static Mesh OpenBox()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if (axis == 1 && sign < 0)
                {
                    continue;
                }

                var n = axes[axis] * sign;
                var u = axes[(axis + 1) % 3] * h;
                var v = axes[(axis + 2) % 3] * h;
                var c = n * h;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }

        return b.ToMesh("Open Box");
    }

    private static Vector3 Corner(int i, int sides)
    {
        float a = i % sides * MathF.Tau / sides;
        return new Vector3(MathF.Cos(a) * 0.5f, -0.5f, MathF.Sin(a) * 0.5f);
    }

    protected override void Awake()
    {
        int total = parts + extraParts;
        if (total <= 0 || crateMaterial is null)
        {
            return;
        }

        int items = (total + 1) / 2;
        int side = (int)MathF.Ceiling(MathF.Sqrt(items));
        float spacing = size / side;
        var origin = transform.position;
        for (int made = 0; made < items; made++)
        {
            int ix = made % side;
            int iz = made / side;
            var p = origin + new Vector3(ix * spacing, 0f, iz * spacing * 0.85f);
            var bushMat = bushMaterials.Length > 0 ? bushMaterials[made % bushMaterials.Length] : crateMaterial;
            var bush = Part("Bush", bushMat, p + new Vector3(0, 0.15f, 0), default, 0.3f);
            bush.mesh = BushMesh.Value;
            Part("Crate", crateMaterial, p + new Vector3(0.15f, 0.1f, 0.1f), new Vector3(0, made * 17f, 0), 0.2f).mesh = CrateMesh.Value;
        }
    }

    private MeshRenderer Part(string name, Material material, Vector3 position, Vector3 euler, float scale)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(transform, false);
        obj.transform.position = position;
        obj.transform.rotation = Rotations.Euler(euler);
        obj.transform.localScale = new Vector3(scale);
        var r = obj.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.isStatic = true;
        return r;
    }
}
