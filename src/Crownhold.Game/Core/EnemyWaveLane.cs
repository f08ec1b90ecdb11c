using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Curves;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Core;

/// <summary>
/// A lane enemies march along: its curve, the line that shows it, the zone its enemies appear in,
/// and the points the enemy pointers aim at.
/// </summary>
[ContentType]
public sealed class EnemyWaveLane : Component
{
    public BezierCurve? curve;

    public LineRenderer? lineRenderer;

    /// <summary>Distance between two drawn points along the curve.</summary>
    public float pointStep = 1f;

    public Zone? spawnZone;

    public Color hasEnemiesColor = new(1f, 0f, 0f, 1f);

    public Color defaultColor = new(1f, 1f, 1f, 1f);

    public SpawnPointTag? laneTag;

    private readonly List<Transform> pointerTargets = [];

    public Zone? SpawnZone => spawnZone;

    public SpawnPointTag? LaneTag => laneTag;

    public bool HasEnemies { get; private set; }

    public IReadOnlyList<Transform> PointerTargets => pointerTargets;

    public Vector3 GetSpawnPoint() => spawnZone is not null ? spawnZone.RandomPoint() : transform.position;

    public Vector3 GetPointerTarget(int i) => pointerTargets[i].position;

    /// <summary>Shows the lane in its default colour, or hides it.</summary>
    public void ShowNextLanes(bool isVisible) => SetLineColor(defaultColor, isVisible ? defaultColor.a : 0f);

    /// <summary>A lane with enemies is drawn in <see cref="hasEnemiesColor"/>; an empty one is hidden.</summary>
    public void SetHasEnemies(bool hasEnemies)
    {
        HasEnemies = hasEnemies;
        var color = hasEnemies ? hasEnemiesColor : defaultColor;
        SetLineColor(color, hasEnemies ? color.a : 0f);
    }

    protected override void Awake()
    {
        foreach (var child in transform.Children)
        {
            if (child.name.Contains("PointerTarget", StringComparison.Ordinal))
            {
                pointerTargets.Add(child);
            }
        }

        if (curve is null || lineRenderer is null)
        {
            Log.Error($"Lane '{name}' needs a curve and a line renderer to be drawn.");
            return;
        }

        curve.MarkChanged();
        int count = pointStep > 0f ? (int)MathF.Floor(curve.Length / pointStep) : 0;
        lineRenderer.positionCount = count;
        for (int i = 0; i < count; i++)
        {
            var p = curve.GetPoint(i / (float)count);
            lineRenderer.SetPosition(i, lineRenderer.useWorldSpace ? p : lineRenderer.transform.InverseTransformPoint(p));
        }
    }

    private void SetLineColor(Color color, float alpha)
    {
        if (lineRenderer is null)
        {
            return;
        }

        var gradient = new Gradient();
        var rgb = color with { a = 1f };
        gradient.SetKeys(
            [new GradientColorKey(rgb, 0f), new GradientColorKey(rgb, 1f)],
            [new GradientAlphaKey(alpha, 0f), new GradientAlphaKey(alpha, 1f)]);
        lineRenderer.colorGradient = gradient;
    }
}
