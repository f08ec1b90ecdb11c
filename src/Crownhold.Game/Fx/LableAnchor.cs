using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.Fx;

/// <summary>
/// Sits a building's floating label just above the model the building shows now (a tall castle
/// lifts it, a low site keeps it close), and keeps it on screen: pushed down below the counters at the
/// top and in from the sides, and never nearer the camera than the building's foot. Runs after the
/// camera has moved this frame.
/// </summary>
[ContentType]
public sealed class LableAnchor : Component
{
    /// <summary>The building whose shown model the label sits over; the nearest one above when unset.</summary>
    public Building? building;

    /// <summary>Metres between the model's top and the label's lowest line.</summary>
    public float gap = 0.6f;

    /// <summary>The label's lowest and highest lines, in canvas units from its centre.</summary>
    public float bottom = -130f;
    public float top = 80f;

    /// <summary>Half the label's width, in canvas units.</summary>
    public float halfWidth = 170f;

    /// <summary>Share of the screen's height kept clear at the top (the counters).</summary>
    public float topMargin = 0.12f;

    /// <summary>Share of the screen's width kept clear at each side.</summary>
    public float sideMargin = 0.02f;

    public Camera? mainCamera;

    // What the label follows: the authored building and camera, else the ones found on the first frames.
    private Building? site;
    private Camera? viewCamera;

    // Hot path: the parts of the shown model are gathered into one list per thread, not a new array a frame.
    [ThreadStatic]
    private static List<MeshRenderer>? partsOfThread;

    /// <summary>The world height of the top of the shown model, or the building's base when nothing is shown.</summary>
    public static float ModelTop(Building building)
    {
        float highest = float.NegativeInfinity;
        foreach (var model in building.Buildings)
        {
            if (!model.activeInHierarchy)
            {
                continue;
            }

            var parts = partsOfThread ??= [];
            parts.Clear();
            model.GetComponentsInChildren(parts);
            for (int i = 0; i < parts.Count; i++)
            {
                highest = MathF.Max(highest, parts[i].bounds.max.Y);
            }

            parts.Clear();
        }

        return float.IsNegativeInfinity(highest) ? building.transform.position.Y : highest;
    }

    protected override void LateUpdate()
    {
        viewCamera ??= mainCamera ?? Camera.main;
        site ??= building ?? GetComponentInParent<Building>();
        if (site is null || viewCamera is null)
        {
            return;
        }

        var view = viewCamera.transform;
        // The shown size, not the current one: the label must not drift while it pops in and out.
        float scale = GetComponent<BuildingLable>()?.startScale.Y ?? transform.lossyScale.Y;
        if (scale <= 0f)
        {
            return;
        }

        var basePoint = site.transform.position;
        var anchor = new Vector3(basePoint.X, ModelTop(site) + gap, basePoint.Z);
        anchor = NoCloserThanBase(viewCamera, anchor, basePoint);
        var position = anchor + (view.up * (-bottom * scale));
        position = KeepInside(viewCamera, position, scale);
        transform.position = position;
    }

    /// <summary>
    /// A tall building close to the camera would bring its label right up to the lens and fill the
    /// screen: the label slides back along its line of sight (same place on screen) to the depth of
    /// the building's foot, so it never looks bigger than at the building itself.
    /// </summary>
    private static Vector3 NoCloserThanBase(Camera camera, Vector3 position, Vector3 basePoint)
    {
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        float depth = Vector3.Dot(position - eye, forward);
        float baseDepth = Vector3.Dot(basePoint - eye, forward);
        if (depth <= 0.01f || baseDepth <= depth)
        {
            return position;
        }

        return eye + ((position - eye) * (baseDepth / depth));
    }

    private Vector3 KeepInside(Camera camera, Vector3 position, float scale)
    {
        var view = camera.transform;
        var centre = camera.WorldToViewportPoint(position);
        if (centre.Z <= camera.nearClipPlane)
        {
            return position;
        }

        // Viewport units per metre at the label's depth, up and across.
        float tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * Rotations.Deg2Rad);
        float perMetreY = 0.5f / (centre.Z * tanHalf);
        float perMetreX = perMetreY / camera.aspect;

        float topY = centre.Y + (top * scale * perMetreY);
        float limit = 1f - topMargin;
        if (topY > limit)
        {
            position -= view.up * ((topY - limit) / perMetreY);
        }

        float half = halfWidth * scale * perMetreX;
        float left = centre.X - half;
        float right = centre.X + half;
        if (left < sideMargin)
        {
            position += view.right * ((sideMargin - left) / perMetreX);
        }
        else if (right > 1f - sideMargin)
        {
            position -= view.right * ((right - (1f - sideMargin)) / perMetreX);
        }

        return position;
    }
}
