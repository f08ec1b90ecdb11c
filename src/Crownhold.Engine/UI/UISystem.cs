using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>
/// The UI of a runtime: the live canvases, pointer dispatch at the input phase (after raw input),
/// layout after the frame's late updates, and the draw list the backend renders.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    /// <summary>Pointer dispatch runs after raw input polling (order 0) in the input phase.</summary>
    public const int InputOrder = 10;

    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> ordered = [];
    private readonly List<PointerEvent> pending = [];
    private readonly List<PointerEvent> frameEvents = [];
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly UIDrawList drawList = new();
    private bool orderDirty = true;

    /// <summary>The screen (window) size in pixels; the backend sets it each frame.</summary>
    public Vector2 screenSize { get; set; } = new(1920, 1080);

    /// <summary>The camera view for world-space canvases; null draws none of them.</summary>
    public IUIViewSource? viewSource { get; set; }

    /// <summary>Mouse and touch, from the window backend.</summary>
    public IPointerSource? pointerSource { get; set; }

    /// <summary>Keys and gamepad for joysticks, from the input backend.</summary>
    public IJoystickKeys? joystickKeys { get; set; } = new InputJoystickKeys();

    /// <summary>A direction that overrides every joystick (tests and scripted players); null for none.</summary>
    public Vector2? injectedJoystick { get; set; }

    /// <summary>The player's UI scale (1 is the authored size), multiplied into every screen canvas's fit.</summary>
    public float uiScale
    {
        get => scaleSetting;
        set => scaleSetting = float.IsFinite(value) ? Math.Clamp(value, MinimumUIScale, MaximumUIScale) : 1f;
    }

    public const float MinimumUIScale = 0.5f;
    public const float MaximumUIScale = 2f;

    private float scaleSetting = 1f;

    /// <summary>Keyboard and gamepad focus over the buttons of the top-most panel.</summary>
    public UIFocusNavigator focus { get; } = new();

    /// <summary>Screen pixels a pressed pointer must move before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Raised when any button is pressed (the UI click sound listens here).</summary>
    public event Action<UIButton>? OnButtonPressed;

    internal void RaiseButtonPressed(UIButton button) => OnButtonPressed?.Invoke(button);

    /// <summary>The draw list built by the last <see cref="BuildDrawList()"/>.</summary>
    public UIDrawList DrawList => drawList;

    /// <summary>Whether a press of that pointer went to the UI (the world should ignore it).</summary>
    public bool IsPointerCaptured(int pointerId) => pointers.TryGetValue(pointerId, out var p) && p.down && p.pressTarget is not null;

    /// <summary>Whether any raycast target of the UI lies under the screen point.</summary>
    public bool IsOverUI(Vector2 screenPoint) => Raycast(screenPoint, out _, out _) is not null;

    public void Attach(EngineRuntime runtime)
    {
        runtime.AddPhaseCallback(FramePhase.Input, DispatchInput, InputOrder);
        runtime.AddPhaseCallback(FramePhase.Input, () => focus.Update(this), FocusOrder);
        runtime.AddPhaseCallback(FramePhase.Layout, UpdateLayouts);

        // A new window size or mode lays every canvas out again in the same frame.
        runtime.GetSystem<DisplaySystem>().OnChanged += () =>
        {
            foreach (var c in canvases)
            {
                c.SetLayoutDirty();
            }
        };
    }

    /// <summary>Focus moves after pointer dispatch and before any per-frame callback reads keys.</summary>
    public const int FocusOrder = 20;

    /// <summary>Queues a pointer change for the next input phase.</summary>
    public void InjectPointer(PointerEvent e) => pending.Add(e);

    /// <summary>Settles every canvas's layout now.</summary>
    public void RebuildLayoutNow()
    {
        foreach (var c in canvases)
        {
            c.SetLayoutDirty();
            c.UpdateLayout(screenSize);
        }
    }

    /// <summary>Builds the frame's draw list: world-space canvases, then screen canvases, each by sort order.</summary>
    public UIDrawList BuildDrawList()
    {
        drawList.Clear();
        PrepareCanvases();
        for (int pass = 0; pass < 2; pass++)
        {
            var mode = pass == 0 ? CanvasRenderMode.WorldSpace : CanvasRenderMode.ScreenSpace;
            foreach (var canvas in ordered)
            {
                if (canvas.renderMode != mode || !canvas.visible)
                {
                    continue;
                }

                Draw(canvas);
                focus.Draw(this, drawList, canvas);
            }
        }

        return drawList;
    }

    /// <summary>Where an element's centre is on the screen now (after settling layouts), in pixels.</summary>
    public Vector2 ScreenCenterOf(UIRect rect)
    {
        PrepareCanvases();
        var canvas = rect.Canvas ?? throw new InvalidOperationException($"'{rect.name}' is not under a live canvas.");
        var r = rect.rect;
        return canvas.ToScreen(Vector2.Transform(r.center, UIWalker.ToRoot(rect, canvas)));
    }

    /// <summary>The screen box (pixels) around an element's rect now, after settling layouts.</summary>
    public UIRectArea ScreenBoundsOf(UIRect rect)
    {
        PrepareCanvases();
        var canvas = rect.Canvas ?? throw new InvalidOperationException($"'{rect.name}' is not under a live canvas.");
        var r = rect.rect;
        var toRoot = UIWalker.ToRoot(rect, canvas);
        var a = canvas.ToScreen(Vector2.Transform(r.min, toRoot));
        var b = canvas.ToScreen(Vector2.Transform(r.max, toRoot));
        return UIRectArea.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Settles layouts and draw order so that the focus sees this frame's screen.</summary>
    internal void PrepareForFocus() => PrepareCanvases();

    /// <summary>The screen box of an element from the mapping already prepared this frame.</summary>
    internal UIRectArea ScreenBoundsOfPrepared(UIRect rect)
    {
        var canvas = rect.Canvas!;
        var r = rect.rect;
        var a = canvas.ToScreen(Vector2.Transform(r.min, rect.toRootMatrix));
        var b = canvas.ToScreen(Vector2.Transform(r.max, rect.toRootMatrix));
        return UIRectArea.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// The live buttons of the top-most screen canvas's top-most panel: those drawn after the last
    /// element that covers the screen and takes the pointer (or after the last focus scope, if later).
    /// </summary>
    internal void CollectFocusRegion(List<UIFocusNavigator.Entry> into, out UIFocusScope? scope, out bool isWorld)
    {
        scope = null;
        isWorld = false;
        for (int ci = ordered.Count - 1; ci >= 0; ci--)
        {
            var canvas = ordered[ci];
            if (canvas.renderMode != CanvasRenderMode.ScreenSpace || !canvas.visible)
            {
                continue;
            }

            var nodes = canvas.nodes;
            int blocker = -1;
            int scopeAt = -1;
            UIFocusScope? found = null;
            var screenBox = new UIRectArea(0, 0, screenSize.X, screenSize.Y);
            for (int i = 0; i < nodes.Count; i++)
            {
                // A panel still fading in is already on top: what lies under it takes no focus.
                var n = nodes[i];
                if (n.rect.sceneObject.GetComponent<UIFocusScope>() is { enabled: true } fs)
                {
                    scopeAt = i;
                    found = fs;
                }

                if (n.blocksRaycasts && TargetGraphic(n.rect) is not null && Covers(n, screenBox))
                {
                    blocker = i;
                }
            }

            if (found is not null && scopeAt >= blocker)
            {
                scope = found;
            }

            isWorld = blocker >= 0 && nodes[blocker].rect.sceneObject.GetComponent<Joystick>() is not null;
            int start = Math.Max(blocker, scope is null ? -1 : scopeAt);
            for (int i = start + 1; i < nodes.Count; i++)
            {
                var n = nodes[i];
                if (!n.interactable || !n.blocksRaycasts || n.opacity <= 0.01f)
                {
                    continue;
                }

                if (n.rect.sceneObject.GetComponent<UIButton>() is not { } button || !button.interactable || !button.isActiveAndEnabled || TargetGraphic(n.rect) is null)
                {
                    continue;
                }

                var box = ScreenBoundsOfPrepared(n.rect);
                if (box.x + box.width < 0 || box.y + box.height < 0 || box.x > screenSize.X || box.y > screenSize.Y)
                {
                    continue;
                }

                into.Add(new UIFocusNavigator.Entry { button = button, center = box.center, height = box.height });
            }

            if (into.Count > 0 || blocker >= 0 || scope is not null)
            {
                return;
            }
        }
    }

    private bool Covers(in UINodeState n, UIRectArea screenBox)
    {
        var box = ScreenBoundsOfPrepared(n.rect);
        return box.x <= screenBox.x + 1f && box.y <= screenBox.y + 1f && box.x + box.width >= screenBox.width - 1f && box.y + box.height >= screenBox.height - 1f;
    }

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            orderDirty = true;
        }
    }

    internal void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        orderDirty = true;
    }

    /// <summary>The top-most raycast target under a screen point, and its canvas.</summary>
    internal UIGraphic? Raycast(Vector2 screenPoint, out Canvas? hitCanvas, out UINodeState hitNode)
    {
        hitCanvas = null;
        hitNode = default;
        for (int pass = 0; pass < 2; pass++)
        {
            var mode = pass == 0 ? CanvasRenderMode.ScreenSpace : CanvasRenderMode.WorldSpace;
            for (int ci = ordered.Count - 1; ci >= 0; ci--)
            {
                var canvas = ordered[ci];
                if (canvas.renderMode != mode || !canvas.visible)
                {
                    continue;
                }

                var nodes = canvas.nodes;
                for (int i = nodes.Count - 1; i >= 0; i--)
                {
                    var n = nodes[i];
                    if (!n.blocksRaycasts || n.opacity <= 0.001f || (n.clipped && !n.clip.Contains(screenPoint)))
                    {
                        continue;
                    }

                    var g = TargetGraphic(n.rect);
                    if (g is null || !Inside(canvas, n, screenPoint))
                    {
                        continue;
                    }

                    hitCanvas = canvas;
                    hitNode = n;
                    return g;
                }
            }
        }

        return null;
    }

    private static UIGraphic? TargetGraphic(UIRect r)
    {
        var comps = r.sceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIGraphic g && g.enabled && g.raycastTarget)
            {
                return g;
            }
        }

        return null;
    }

    private static bool Inside(Canvas canvas, in UINodeState n, Vector2 p)
    {
        var r = n.rect.rect;
        var a = canvas.ToScreen(Vector2.Transform(r.min, n.toRoot));
        var b = canvas.ToScreen(Vector2.Transform(new Vector2(r.xMin, r.yMax), n.toRoot));
        var c = canvas.ToScreen(Vector2.Transform(r.max, n.toRoot));
        var d = canvas.ToScreen(Vector2.Transform(new Vector2(r.xMax, r.yMin), n.toRoot));

        // A quad with no area (a rect of no size, or scaled to nothing) covers no point; every point
        // would pass the side tests of its flat triangles.
        if (Cross(a, b, c) == 0f && Cross(a, c, d) == 0f)
        {
            return false;
        }

        return InTriangle(p, a, b, c) || InTriangle(p, a, c, d);
    }

    private static float Cross(Vector2 o, Vector2 x, Vector2 y) => ((x.X - o.X) * (y.Y - o.Y)) - ((x.Y - o.Y) * (y.X - o.X));

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b);
        float d2 = Cross(p, b, c);
        float d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private void PrepareCanvases()
    {
        if (orderDirty)
        {
            ordered.Clear();
            ordered.AddRange(canvases);
            ordered.Sort(static (x, y) => x.sortOrder.CompareTo(y.sortOrder));
            orderDirty = false;
        }

        UIView? view = null;
        if (viewSource is not null && viewSource.TryGetView(out var v))
        {
            view = v;
        }

        foreach (var canvas in ordered)
        {
            canvas.UpdateLayout(screenSize);
            canvas.PrepareMapping(screenSize, view);
            UIWalker.Build(canvas);
        }
    }

    private void Draw(Canvas canvas)
    {
        var nodes = canvas.nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.opacity <= 0.001f)
            {
                continue;
            }

            drawList.SetClip(n.clipped, n.clip);
            var comps = n.rect.sceneObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is UIGraphic g && g.enabled)
                {
                    g.Populate(drawList, canvas, n);
                }
            }
        }

        drawList.SetClip(false, default);
    }

    private void UpdateLayouts()
    {
        foreach (var c in canvases)
        {
            c.UpdateLayout(screenSize);
        }
    }

    private void DispatchInput()
    {
        frameEvents.Clear();
        pointerSource?.Poll(frameEvents);
        frameEvents.AddRange(pending);
        pending.Clear();
        if (frameEvents.Count == 0)
        {
            return;
        }

        PrepareCanvases();
        foreach (var e in frameEvents)
        {
            Dispatch(e);
        }
    }

    private void Dispatch(PointerEvent e)
    {
        if (!float.IsFinite(e.position.X) || !float.IsFinite(e.position.Y))
        {
            Log.Error($"Ignored a pointer event with an unusable position {e.position}.");
            return;
        }

        if (!pointers.TryGetValue(e.pointerId, out var data))
        {
            data = new PointerEventData { pointerId = e.pointerId, position = e.position };
            pointers[e.pointerId] = data;
        }

        data.delta = e.position - data.position;
        data.position = e.position;
        switch (e.kind)
        {
            case PointerEventKind.Down:
                Press(data);
                break;
            case PointerEventKind.Move:
                Move(data);
                break;
            case PointerEventKind.Up:
                Release(data);
                break;
            case PointerEventKind.Wheel:
                data.wheel = float.IsFinite(e.wheel) ? e.wheel : 0f;
                Wheel(data);
                break;
        }
    }

    private void Press(PointerEventData data)
    {
        if (data.down)
        {
            Release(data);
        }

        data.down = true;
        data.dragging = false;
        data.dragTarget = null;
        data.pressPosition = data.position;
        data.delta = Vector2.Zero;
        var hit = Raycast(data.position, out var canvas, out var node);
        data.canvas = canvas;
        data.pressHit = hit;
        data.pressTarget = null;
        data.overPressTarget = true;
        if (hit is null)
        {
            return;
        }

        // The element that takes the press: the nearest press handler at or above the hit, if its controls are live.
        var handler = FindUp<IPointerPressHandler>(hit.sceneObject);
        object? clickable = handler ?? (object?)FindUp<IPointerClickHandler>(hit.sceneObject);
        data.pressTarget = clickable ?? hit;
        if (!node.interactable)
        {
            data.pressTarget = hit;
            return;
        }

        handler?.OnPointerPress(data);
    }

    private void Move(PointerEventData data)
    {
        if (!data.down)
        {
            return;
        }

        if (data.dragging)
        {
            data.dragTarget?.OnDrag(data);
            return;
        }

        if (data.pressTarget is IPointerMoveHandler mover)
        {
            mover.OnPointerMove(data);
            return;
        }

        data.overPressTarget = data.pressTarget is Component pc && Raycast(data.position, out _, out _) is { } now && IsWithin(now.sceneObject, pc.sceneObject);
        if (Vector2.Distance(data.position, data.pressPosition) >= dragThreshold && data.pressHit is not null && !data.pressHit.IsDestroyed)
        {
            var drag = FindUp<IDragHandler>(data.pressHit.sceneObject);
            if (drag is not null)
            {
                // A drag takes the pointer: the pressed control lets go without a click.
                (data.pressTarget as IPointerReleaseHandler)?.OnPointerRelease(data);
                data.dragging = true;
                data.dragTarget = drag;
                data.pointerDrag = (drag as Component)?.sceneObject;
                data.dropTarget = null;
                drag.OnBeginDrag(data);
                drag.OnDrag(data);
            }
        }
    }

    private void Release(PointerEventData data)
    {
        if (!data.down)
        {
            return;
        }

        data.down = false;
        if (data.dragging)
        {
            data.dragging = false;
            Drop(data);
            data.dragTarget?.OnEndDrag(data);
            data.dragTarget = null;
            data.pressTarget = null;
            data.pointerDrag = null;
            data.dropTarget = null;
            return;
        }

        var target = data.pressTarget;
        data.pressTarget = null;
        if (target is Component c && c.IsDestroyed)
        {
            return;
        }

        (target as IPointerReleaseHandler)?.OnPointerRelease(data);
        if (target is IPointerClickHandler click && target is Component tc)
        {
            var now = Raycast(data.position, out _, out _);
            if (now is not null && IsWithin(now.sceneObject, tc.sceneObject))
            {
                click.OnPointerClick(data);
            }
        }
    }

    // The drop goes to the nearest live drop handler above what lies under the pointer now. The drag
    // may have moved things (a dragged element usually stops catching hits), so hits are rebuilt first.
    private void Drop(PointerEventData data)
    {
        data.dropTarget = null;
        PrepareCanvases();
        var hit = Raycast(data.position, out _, out var node);
        if (hit is null || !node.interactable)
        {
            return;
        }

        var target = FindUp<IDropHandler>(hit.sceneObject);
        if (target is null || (target is Component c && data.pointerDrag is { } dragged && c.sceneObject == dragged))
        {
            return;
        }

        data.dropTarget = target;
        target.OnDrop(data);
    }

    private void Wheel(PointerEventData data)
    {
        var hit = Raycast(data.position, out var canvas, out _);
        if (hit is null)
        {
            return;
        }

        data.canvas = canvas;
        FindUp<IScrollHandler>(hit.sceneObject)?.OnScroll(data);
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor) => obj.transform.IsChildOf(ancestor.transform);

    private static T? FindUp<T>(SceneObject from)
        where T : class
    {
        for (var t = from.transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T found && comps[i].isActiveAndEnabled)
                {
                    return found;
                }
            }

            if (t.sceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }
}
