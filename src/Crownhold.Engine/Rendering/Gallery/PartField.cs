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

    // Rounder than a box and far lighter than the gallery's sphere: a field has thousands of them.
    private static readonly Lazy<Mesh> BushMesh = new(() => Primitives.Sphere(5, 3));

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
            Part("Crate", crateMaterial, p + new Vector3(0.15f, 0.1f, 0.1f), new Vector3(0, made * 17f, 0), 0.2f).primitive = PrimitiveType.Box;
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
