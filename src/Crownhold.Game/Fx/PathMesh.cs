using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Curves;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Fx;

/// <summary>
/// A raised strip (a road, a lane) along the Bezier curve of the same object: cross-sections of an
/// 11-point profile (vertical sides, bevelled edges, a flat top) every <see cref="meshStep"/> along the
/// curve, joined by quads and closed by flat caps. Rebuilt whenever the curve changes.
/// </summary>
[ContentType]
public sealed class PathMesh : Component
{
    /// <summary>Number of points of one cross-section.</summary>
    public const int ProfilePoints = 11;

    private static readonly int[] CapFirst = [0, 1, 11, 1, 2, 11, 2, 5, 11, 2, 3, 4, 2, 4, 5];
    private static readonly int[] CapSecond = [11, 9, 10, 11, 8, 9, 11, 5, 8, 5, 6, 8, 6, 7, 8];
    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>Distance between cross-sections along the curve.</summary>
    public float meshStep = 0.2f;

    /// <summary>One entry per anchor of the curve.</summary>
    public List<PointInfo> pointsInfo = [];

    public CapType backCapType;

    public CapType frontCapType;

    /// <summary>When above 0, only that many joins are built (to look at a broken strip piece by piece).</summary>
    public int breakTest;

    /// <summary>Kept for authored paths; no rule reads it.</summary>
    public bool borders;

    private readonly List<Section> sections = [];
    private BezierCurve? curve;
    private MeshRenderer? meshFilter;

    public enum CapType
    {
        None = 0,
        Flat = 1,

        /// <summary>Builds no cap, as <see cref="None"/>.</summary>
        Round = 2,
    }

    public List<PointInfo> PointsInfo => pointsInfo;

    /// <summary>The cross-sections of the last build.</summary>
    public IReadOnlyList<Section> Sections => sections;

    /// <summary>How many times the mesh was built (a changed curve builds it once).</summary>
    public int BuildCount { get; private set; }

    public void Generate()
    {
        curve ??= GetComponent<BezierCurve>();
        meshFilter ??= GetComponent<MeshRenderer>();
        if (curve is null || meshFilter is null)
        {
            Log.Error($"PathMesh on '{name}' needs a BezierCurve and a MeshRenderer on the same object; it builds nothing.");
            enabled = false;
            return;
        }

        BuildMesh(curve, meshFilter);
    }

    protected override void Start() => Generate();

    protected override void Update()
    {
        if (curve is not null && curve.IsChanged)
        {
            Generate();
        }
    }

    private void UpdatePoints(BezierCurve source)
    {
        while (pointsInfo.Count < source.PointCount)
        {
            pointsInfo.Add(new PointInfo());
        }

        while (pointsInfo.Count > source.PointCount)
        {
            pointsInfo.RemoveAt(pointsInfo.Count - 1);
        }
    }

    private AnimationCurve BuildValueCurve(BezierCurve source, Func<PointInfo, float> getter)
    {
        var result = new AnimationCurve();
        float total = source.Length;
        float d = 0f;
        for (int k = 0; k < source.PointCount - 1; k++)
        {
            result.AddKey(d, getter(pointsInfo[k]));
            d += total > 0f ? source.ApproximateLength(k, k + 1, 10) / total : 0f;
        }

        result.AddKey(d, getter(pointsInfo[^1]));
        result.SmoothAllTangents(1f);
        return result;
    }

    private void BuildMesh(BezierCurve source, MeshRenderer target)
    {
        UpdatePoints(source);
        if (source.PointCount < 2)
        {
            source.ClearChanged();
            return;
        }

        source.MarkChanged();
        float length = source.Length;
        int n = meshStep > 0f ? (int)MathF.Floor(length / meshStep) : 0;
        var widthCurve = BuildValueCurve(source, static p => p.width);
        var bevelCurve = BuildValueCurve(source, static p => p.bevel);
        var heightCurve = BuildValueCurve(source, static p => p.height);
        var smoothCurve = BuildValueCurve(source, static p => p.smoothness);

        // The strip is built in the object's own space, so its up is the local y axis.
        var up = Vector3.UnitY;
        sections.Clear();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            var p = source.GetLocalPoint(t);
            var q = source.GetLocalPoint(i == n - 1 ? t - 0.0001f : t + 0.0001f);
            var delta = q - p;
            var dir = delta.Length() > 0.00001f ? Vector3.Normalize(delta) : Vector3.Zero;
            var r = Vector3.Cross(dir, up);
            float w = MathF.Max(widthCurve.Evaluate(t), 0f);
            float h = MathF.Max(heightCurve.Evaluate(t), 0f);
            float b = MathF.Max(bevelCurve.Evaluate(t), 0f);
            float s = MathF.Max(smoothCurve.Evaluate(t), 0f);
            sections.Add(MakeSection(p, r, w, h, b, s));
        }

        var vertices = new List<Vector3>(((sections.Count + 2) * ProfilePoints) + 2);
        foreach (var section in sections)
        {
            vertices.AddRange(section.points);
        }

        var triangles = new List<int>();
        for (int i = 0; i < sections.Count - 2; i++)
        {
            if (breakTest > 0 && i == breakTest)
            {
                break;
            }

            Join(i, i + 1, triangles);
        }

        if (sections.Count > 0)
        {
            CreateCap(sections[0], backCapType, vertices, triangles, reverse: false);
        }

        if (sections.Count > 1)
        {
            CreateCap(sections[^2], frontCapType, vertices, triangles, reverse: true);
        }

        var mesh = new Mesh($"{name}/PathMesh")
        {
            vertices = [.. vertices],
            triangles = [.. triangles],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        target.mesh = mesh;
        if (GetComponent<MeshCollider>() is { } collider)
        {
            collider.SetMesh(mesh.vertices, mesh.triangles);
        }

        source.ClearChanged();
        BuildCount++;
    }

    /// <summary>The profile, from the bottom of one side over the top to the bottom of the other.</summary>
    internal static Section MakeSection(Vector3 p, Vector3 r, float w, float h, float b, float s)
    {
        float m = MathF.Max(h, b);
        float e = b * (s + 1f);
        var y = Down;
        return new Section
        {
            height = h,
            width = w,
            points =
            [
                p + (r * w) + (m * y),
                p + (r * w) + (e * y),
                p + (r * w) + (b * y),
                p + (r * (w - b)),
                p + (r * (w - e)),
                p,
                p - (r * (w - e)),
                p - (r * (w - b)),
                p - (r * w) + (b * y),
                p - (r * w) + (e * y),
                p - (r * w) + (m * y),
            ],
        };
    }

    private static void Join(int a, int b, List<int> triangles)
    {
        const int k = ProfilePoints;
        for (int j = 0; j <= k - 2; j++)
        {
            int c = (a * k) + j;
            int d = (b * k) + j;
            triangles.Add(c);
            triangles.Add(d);
            triangles.Add(d + 1);
            triangles.Add(d + 1);
            triangles.Add(c + 1);
            triangles.Add(c);
        }
    }

    private static void CreateCap(Section section, CapType capType, List<Vector3> vertices, List<int> triangles, bool reverse)
    {
        if (capType != CapType.Flat)
        {
            return;
        }

        int start = vertices.Count;
        var points = new List<Vector3>(section.points) { section.points[5] + (section.height * Down) };
        if (reverse)
        {
            points.Reverse();
        }

        vertices.AddRange(points);
        foreach (int o in CapFirst)
        {
            triangles.Add(start + o);
        }

        foreach (int o in CapSecond)
        {
            triangles.Add(start + o);
        }
    }

    /// <summary>One cross-section: its 11 profile points in order, its depth and its half-width.</summary>
    public sealed class Section
    {
        public List<Vector3> points = [];
        public float height;
        public float width;
    }
}
