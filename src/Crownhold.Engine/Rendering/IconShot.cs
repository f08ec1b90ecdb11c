using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// What an icon shows and from where: the model's visible mesh parts (relative to its root) and an
/// orthographic three-quarter view framing their bounds. The view looks at the model's flattest side
/// from a little to the right and above, so a bow shows its curve and an armour its front.
/// </summary>
public sealed class IconShot
{
    private const float Margin = 1.08f;

    private IconShot(List<IconPart> parts, Matrix4x4 worldToCamera, Vector3 cameraPosition, Quaternion cameraRotation, Vector2 center, float halfSize, float near, float far)
    {
        this.parts = parts;
        this.worldToCamera = worldToCamera;
        this.cameraPosition = cameraPosition;
        this.cameraRotation = cameraRotation;
        this.center = center;
        this.halfSize = halfSize;
        this.near = near;
        this.far = far;
    }

    public IReadOnlyList<IconPart> parts { get; }

    public Matrix4x4 worldToCamera { get; }

    public Vector3 cameraPosition { get; }

    public Quaternion cameraRotation { get; }

    public Vector3 cameraForward => Vector3.Transform(Vector3.UnitZ, cameraRotation);

    public Vector3 cameraUp => Vector3.Transform(Vector3.UnitY, cameraRotation);

    public Vector3 cameraRight => Vector3.Transform(Vector3.UnitX, cameraRotation);

    /// <summary>The middle of the picture in camera space (x right, y up).</summary>
    public Vector2 center { get; }

    /// <summary>Half the picture's width (and height) in camera units.</summary>
    public float halfSize { get; }

    public float near { get; }

    public float far { get; }

    /// <summary>The direction the icon's light travels: from above and behind the viewer's left shoulder.</summary>
    public Vector3 lightDirection => Vector3.Normalize((cameraForward * 0.7f) - (cameraUp * 0.8f) + (cameraRight * 0.45f));

    /// <summary>The shot of a template's model, or null when it has no visible mesh.</summary>
    public static IconShot? Frame(Template template)
    {
        var root = template.root;
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var worldToRoot);
        var parts = new List<IconPart>();
        var corners = new List<Vector3>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.drawnMesh;
            if (mesh is null || mesh.vertexCount == 0 || !r.enabled || !ActiveUpTo(r.sceneObject, root))
            {
                continue;
            }

            var m = r.transform.localToWorldMatrix * worldToRoot;
            bool drawn = false;
            foreach (var material in r.sharedMaterials)
            {
                if (material is not null)
                {
                    parts.Add(new IconPart(mesh, material, m, r.tint));
                    drawn = true;
                }
            }

            if (drawn)
            {
                var b = mesh.bounds;
                for (int i = 0; i < 8; i++)
                {
                    var corner = b.center + new Vector3(
                        (i & 1) == 0 ? -b.extents.X : b.extents.X,
                        (i & 2) == 0 ? -b.extents.Y : b.extents.Y,
                        (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
                    corners.Add(Vector3.Transform(corner, m));
                }
            }
        }

        if (parts.Count == 0)
        {
            return null;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }

        var target = (min + max) * 0.5f;
        var size = max - min;
        float radius = MathF.Max(size.Length() * 0.5f, 0.001f);
        var (toCamera, up) = ViewDirection(size);
        var rotation = Rotations.LookRotation(-toCamera, Diagonal(size, toCamera, up));
        float distance = radius * 4f;
        var position = target + (toCamera * distance);
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);

        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, worldToCamera);
            lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
        }

        float half = MathF.Max(MathF.Max(hi.X - lo.X, hi.Y - lo.Y) * 0.5f * Margin, 0.001f);
        return new IconShot(parts, worldToCamera, position, rotation, (lo + hi) * 0.5f, half, distance - (radius * 2f), distance + (radius * 2f));
    }

    /// <summary>
    /// The direction from the model to the camera, and the camera's up: face the flattest side of the
    /// box (from the front, above or the right), then turn a little to the right and down for depth.
    /// </summary>
    private static (Vector3 toCamera, Vector3 up) ViewDirection(Vector3 size)
    {
        Vector3 face, right, up;
        if (size.Y <= size.X && size.Y <= size.Z)
        {
            // Lying flat: seen from above, its forward pointing up the picture.
            face = Vector3.UnitY;
            right = Vector3.UnitX;
            up = Vector3.UnitZ;
        }
        else if (size.X < size.Z)
        {
            // Thin side to side: seen from its right.
            face = Vector3.UnitX;
            right = Vector3.UnitZ;
            up = Vector3.UnitY;
        }
        else
        {
            // Thin front to back: seen from the front.
            face = Vector3.UnitZ;
            right = -Vector3.UnitX;
            up = Vector3.UnitY;
        }

        var toCamera = Vector3.Normalize(face + (right * 0.6f) + (up * 0.5f));
        return (toCamera, up);
    }

    /// <summary>
    /// The camera's up that lays a long, thin model (a bow, a sword) along the picture's diagonal,
    /// where it has the most room; other models keep the given up.
    /// </summary>
    private static Vector3 Diagonal(Vector3 size, Vector3 toCamera, Vector3 up)
    {
        var plain = Rotations.LookRotation(-toCamera, up);
        var right = Vector3.Transform(Vector3.UnitX, plain);
        var upward = Vector3.Transform(Vector3.UnitY, plain);
        var axis = size.X >= size.Y && size.X >= size.Z ? Vector3.UnitX * size.X : size.Y >= size.Z ? Vector3.UnitY * size.Y : Vector3.UnitZ * size.Z;
        var seen = new Vector2(Vector3.Dot(axis, right), Vector3.Dot(axis, upward));
        var others = size - new Vector3(MathF.Abs(axis.X), MathF.Abs(axis.Y), MathF.Abs(axis.Z));
        float thickness = MathF.Max(MathF.Max(others.X, others.Y), others.Z);
        if (seen.Length() < 2f * thickness || seen.LengthSquared() < 1e-10f)
        {
            return up;
        }

        seen = Vector2.Normalize(seen.X < 0f ? -seen : seen);
        var along = (seen.X * right) + (seen.Y * upward);
        var across = (-seen.Y * right) + (seen.X * upward);
        return Vector3.Normalize(along + across);
    }

    private static bool ActiveUpTo(SceneObject obj, SceneObject root)
    {
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            if (!t.sceneObject.activeSelf)
            {
                return false;
            }

            if (ReferenceEquals(t.sceneObject, root))
            {
                break;
            }
        }

        return true;
    }
}
