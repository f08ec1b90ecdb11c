using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas fits its reference resolution to the screen; a
/// world-space canvas is a rectangle in the world whose units are scaled by its transform, optionally
/// turned to face the camera. Children draw in sibling order, each after its parent.
/// </summary>
[ContentType]
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920, 1080);

    /// <summary>0 fits the reference width, 1 the height; between them blends (logarithmically).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Screen pixels per canvas unit in constant pixel size mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>Canvases draw in ascending order; higher ones are hit first.</summary>
    public int sortOrder;

    /// <summary>World-space only: the canvas turns to face the camera (labels over buildings).</summary>
    public bool faceCamera = true;

    internal readonly List<UINodeState> nodes = new(256);
    private bool forceLayout = true;
    private UIRect? rootRect;
    private UIView view;
    private Vector2 screen;

    /// <summary>Screen pixels per canvas unit (screen space) as of the last update.</summary>
    public float scale { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units (screen space) or its rect size (world space).</summary>
    public Vector2 size { get; private set; }

    /// <summary>The rectangle of the canvas itself.</summary>
    public UIRect rect => rootRect ??= sceneObject.GetComponent<UIRect>() ?? sceneObject.AddComponent<UIRect>();

    /// <summary>True while a world-space canvas has a view to project with.</summary>
    internal bool visible { get; private set; }

    internal int layoutRebuilds { get; private set; }

    /// <summary>Lays this canvas out at once, whatever its dirty state.</summary>
    public void RebuildLayoutNow()
    {
        forceLayout = true;
        var system = EngineRuntime.Current?.FindSystem<UISystem>();
        UpdateLayout(system?.screenSize ?? referenceResolution);
    }

    /// <summary>Marks the layout for a rebuild at the next layout pass.</summary>
    public void SetLayoutDirty() => forceLayout = true;

    /// <summary>The scale from the screen size (pixels per canvas unit) under the current settings.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
        {
            return scaleFactor > 0 ? scaleFactor : 1f;
        }

        if (scaleMode == CanvasScaleMode.Expand)
        {
            return MathF.Min(MathF.Max(1f, screenSize.X) / referenceResolution.X, MathF.Max(1f, screenSize.Y) / referenceResolution.Y);
        }

        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(MathF.Max(1f, screenSize.X) / referenceResolution.X);
        float lh = MathF.Log2(MathF.Max(1f, screenSize.Y) / referenceResolution.Y);
        return MathF.Pow(2f, lw + ((lh - lw) * m));
    }

    /// <summary>Recomputes the layout when anything it reads has changed (or when forced).</summary>
    internal void UpdateLayout(Vector2 screenSize)
    {
        var root = rect;
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            // The player's UI scale multiplies in; the canvas grows or shrinks in canvas units to match.
            scale = ScaleFor(screenSize) * (EngineRuntime.Current?.FindSystem<UISystem>()?.uiScale ?? 1f);
            size = new Vector2(screenSize.X / scale, screenSize.Y / scale);
            root.anchorMin = root.anchorMax = new Vector2(0.5f, 0.5f);
            root.sizeDelta = size;
            root.anchoredPosition = Vector2.Zero;
        }
        else
        {
            size = root.sizeDelta;
        }

        root.collapsed = false;
        ulong hash = UILayout.Check(root);
        var parentRect = new UIRectArea(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        if (!forceLayout && root.laidValid && hash == root.laidHash && root.laidCanvas == this && root.laidParent == parentRect)
        {
            return;
        }

        bool forced = forceLayout;
        forceLayout = false;
        int update = UILayout.NextStamp();
        UILayout.Layout(root, parentRect, this, update, update, forced, arranged: false);

        // Wrapped texts size themselves from widths set in the first pass; a second pass settles them.
        UILayout.Layout(root, parentRect, this, UILayout.NextStamp(), update, forced, arranged: false);
        UILayout.Seal(root, update);
        layoutRebuilds++;
    }

    /// <summary>Fixes how canvas points map to the screen for this frame.</summary>
    internal void PrepareMapping(Vector2 screenSize, UIView? currentView)
    {
        screen = screenSize;
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            visible = true;
            return;
        }

        visible = currentView is not null && currentView.Value.WorldToViewport(transform.position, out _);
        if (currentView is not null)
        {
            view = currentView.Value;
        }
    }

    /// <summary>A point in the canvas root's space (canvas units, y up) to screen pixels (y down).</summary>
    internal Vector2 ToScreen(Vector2 p)
    {
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            var r = rect.rect;
            return new Vector2((p.X - r.x) * scale, screen.Y - ((p.Y - r.y) * scale));
        }

        Vector3 world;
        if (faceCamera)
        {
            var s = transform.lossyScale;
            world = transform.position + (view.right * (p.X * s.X)) + (view.up * (p.Y * s.Y));
        }
        else
        {
            world = transform.TransformPoint(new Vector3(p, 0));
        }

        view.WorldToViewport(world, out var vp);
        return new Vector2(vp.X * screen.X, (1f - vp.Y) * screen.Y);
    }

    /// <summary>A screen pixel to this screen canvas's root space (canvas units, origin at the canvas pivot).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPixel)
    {
        var r = rect.rect;
        return new Vector2((screenPixel.X / scale) + r.x, ((screen.Y - screenPixel.Y) / scale) + r.y);
    }

    /// <summary>
    /// A world point to a position relative to the canvas pivot, fit for the anchored position of an
    /// element placed directly under the canvas. Depth is ignored.
    /// </summary>
    public Vector2 WorldToCanvasPosition(Vector3 world, in UIView cameraView)
    {
        cameraView.WorldToViewport(world, out var vp);
        var r = rect;
        float w = r.rect.width;
        float h = r.rect.height;
        return new Vector2((vp.X * w) - (w * r.pivot.X), (vp.Y * h) - (h * r.pivot.Y));
    }

    protected override void Awake() => _ = rect;

    protected override void OnEnable() => EngineRuntime.Current?.GetSystem<UISystem>().Add(this);

    protected override void OnDisable() => EngineRuntime.Current?.FindSystem<UISystem>()?.Remove(this);
}
