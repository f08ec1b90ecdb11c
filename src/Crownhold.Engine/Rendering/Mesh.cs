using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>
/// Triangles in the object's local space. Front faces wind clockwise seen from outside (the world is
/// left-handed), so a face normal is Cross(b - a, c - a). Change the arrays, then call
/// <see cref="RecalculateBounds"/> (and <see cref="RecalculateNormals"/> when none are given); the
/// backend re-uploads a mesh whose <see cref="version"/> changed.
/// </summary>
[ContentType]
public sealed class Mesh : Asset
{
    private Vector3[] verticesValue = [];
    private Vector3[] normalsValue = [];
    private int[] trianglesValue = [];
    private Color[]? colorsValue;

    public Mesh()
    {
    }

    public Mesh(string name)
    {
        assetPath = name;
    }

    public Vector3[] vertices
    {
        get => verticesValue;
        set
        {
            verticesValue = value ?? [];
            version++;
        }
    }

    public Vector3[] normals
    {
        get => normalsValue;
        set
        {
            normalsValue = value ?? [];
            version++;
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => trianglesValue;
        set
        {
            trianglesValue = value ?? [];
            version++;
        }
    }

    /// <summary>Per-vertex colours multiplied with the material's base colour; null for white.</summary>
    public Color[]? colors
    {
        get => colorsValue;
        set
        {
            colorsValue = value;
            version++;
        }
    }

    public Bounds bounds { get; private set; }

    public int vertexCount => verticesValue.Length;

    public int triangleCount => trianglesValue.Length / 3;

    /// <summary>Bumped on every change; the backend keeps its upload while it is unchanged.</summary>
    public int version { get; private set; }

    public void RecalculateBounds()
    {
        if (verticesValue.Length == 0)
        {
            bounds = default;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in verticesValue)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        bounds = Bounds.FromMinMax(min, max);
        version++;
    }

    /// <summary>Vertex normals as the area-weighted average of the faces that use each vertex.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[verticesValue.Length];
        var tris = trianglesValue;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = verticesValue[tris[i]];
            var face = Vector3.Cross(verticesValue[tris[i + 1]] - a, verticesValue[tris[i + 2]] - a);
            result[tris[i]] += face;
            result[tris[i + 1]] += face;
            result[tris[i + 2]] += face;
        }

        for (int i = 0; i < result.Length; i++)
        {
            float len = result[i].Length();
            result[i] = len > 1e-12f ? result[i] / len : Vector3.UnitY;
        }

        normals = result;
    }

    /// <summary>
    /// Whether every corner's normal is the normal of its own face (a flat-shaded mesh such as a box):
    /// such a mesh looks the same with its normals worked out per pixel from the faces, so it can be
    /// drawn with far fewer vertices.
    /// </summary>
    public bool HasFaceNormals()
    {
        var tris = trianglesValue;
        if (normalsValue.Length != verticesValue.Length || tris.Length < 3)
        {
            return false;
        }

        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = verticesValue[tris[i]];
            var face = Vector3.Cross(verticesValue[tris[i + 1]] - a, verticesValue[tris[i + 2]] - a);
            float length = face.Length();
            if (length < 1e-12f)
            {
                continue;
            }

            face /= length;
            for (int k = 0; k < 3; k++)
            {
                if (Vector3.Dot(normalsValue[tris[i + k]], face) < 0.9999f)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Checks the arrays agree; a broken run-time mesh gets a clear message instead of a crash in the backend.</summary>
    public bool Validate(out string problem)
    {
        if (trianglesValue.Length % 3 != 0)
        {
            problem = $"mesh '{assetPath}' has {trianglesValue.Length} triangle indices, not a multiple of 3";
            return false;
        }

        foreach (int index in trianglesValue)
        {
            if ((uint)index >= (uint)verticesValue.Length)
            {
                problem = $"mesh '{assetPath}' has a triangle index {index} outside its {verticesValue.Length} vertices";
                return false;
            }
        }

        if (normalsValue.Length != 0 && normalsValue.Length != verticesValue.Length)
        {
            problem = $"mesh '{assetPath}' has {normalsValue.Length} normals for {verticesValue.Length} vertices";
            return false;
        }

        if (colorsValue is not null && colorsValue.Length != verticesValue.Length)
        {
            problem = $"mesh '{assetPath}' has {colorsValue.Length} colours for {verticesValue.Length} vertices";
            return false;
        }

        problem = string.Empty;
        return true;
    }
}
