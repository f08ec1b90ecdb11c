using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus for every screen. The focusable controls are the live buttons of the
/// top-most panel: everything drawn after the last element that covers the whole screen and takes the
/// pointer (a panel's veil), in reading order or a <see cref="UIFocusScope"/>'s order. Tab / Shift+Tab,
/// the D-pad, the arrows and the left stick move the focus; Enter, Space and gamepad A press the
/// focused control; Escape and gamepad B press the scope's back button. Where the top-most layer is a
/// joystick's zone (the king walks there) the arrows and the stick steer him instead, and Space is left
/// to the game. A key the navigator acted on is consumed for the rest of the frame.
/// </summary>
public sealed class UIFocusNavigator
{
    /// <summary>Stick deflection that counts as a push.</summary>
    public const float StickThreshold = 0.55f;

    /// <summary>Real seconds a held push waits before repeating, then between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.16f;

    private readonly List<Entry> region = [];
    private readonly List<UIButton> ordered = [];

    // Where the focus was on each panel, so that coming back from a panel above finds it again.
    private readonly Dictionary<UIFocusScope, UIButton> remembered = [];
    private readonly List<UIFocusScope> forgotten = [];
    private UIFocusScope? scope;
    private Vector2 heldDirection;
    private float repeatAt;
    private float clock;
    private bool regionIsWorld;

    /// <summary>The focused control, or null.</summary>
    public UIButton? focused { get; private set; }

    /// <summary>Whether the focus mark shows: after keyboard or gamepad use, until the pointer is used.</summary>
    public bool visible { get; private set; }

    /// <summary>While set the navigator reads no keys (a control waiting for a key to bind).</summary>
    public bool suspended { get; set; }

    /// <summary>The focusable controls of the top-most panel now, in focus order.</summary>
    public IReadOnlyList<UIButton> Focusable(UISystem ui)
    {
        ui.PrepareForFocus();
        Collect(ui);
        return ordered;
    }

    /// <summary>Moves the focus to a control (shown as with the keyboard).</summary>
    public void Focus(UIButton? button)
    {
        focused = button;
        visible = button is not null;
    }

    internal void Update(UISystem ui)
    {
        clock += Time.unscaledDeltaTime;
        if (Input.Input.pointers is { Count: > 0 } ps)
        {
            // By index: the list is an interface, and its enumerator would be boxed every frame.
            for (int i = 0; i < ps.Count; i++)
            {
                if (ps[i].pressedThisFrame)
                {
                    visible = false;
                }
            }
        }

        if (suspended)
        {
            return;
        }

        bool shift = Input.Input.GetKey(Key.LeftShift) || Input.Input.GetKey(Key.RightShift);
        bool tab = Input.Input.GetKeyDown(Key.Tab);
        bool confirmKey = Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetKeyDown(Key.Space);
        bool confirmPad = Input.Input.GetButtonDown(GamepadButton.South);
        bool back = Input.Input.GetKeyDown(Key.Escape) || Input.Input.GetButtonDown(GamepadButton.East);
        var dpad = Dpad();
        var arrows = Arrows();
        var stick = Input.Input.leftStick;
        bool anyInput = tab || confirmKey || confirmPad || back || dpad != Vector2.Zero || arrows != Vector2.Zero || stick.LengthSquared() >= StickThreshold * StickThreshold || heldDirection != Vector2.Zero;
        if (!anyInput && !visible)
        {
            return;
        }

        bool wasVisible = visible;

        // Back, Tab and the D-pad show the focus wherever they are pressed (a menu they open shows it at once).
        visible |= back || tab || dpad != Vector2.Zero;

        // The panel on top may have changed since the last frame (a menu opened): the focus follows it.
        ui.PrepareForFocus();
        Collect(ui);
        if (ordered.Count == 0)
        {
            focused = null;
            heldDirection = Vector2.Zero;
            return;
        }

        if (focused is null || !ordered.Contains(focused))
        {
            focused = Default();
        }

        visible |= !regionIsWorld && arrows != Vector2.Zero;
        Remember();
        if (!anyInput)
        {
            return;
        }

        var direction = dpad;
        if (!regionIsWorld)
        {
            direction = direction != Vector2.Zero ? direction : arrows;
            direction = direction != Vector2.Zero ? direction : StickPush(stick);
        }

        if (tab)
        {
            Input.Input.ConsumeKey(Key.Tab);

            // The first press only shows where the focus is.
            if (wasVisible)
            {
                Step(shift ? -1 : 1);
            }
        }
        else if (direction != Vector2.Zero)
        {
            visible = true;
            ConsumeDirections();
            if (wasVisible)
            {
                Move(direction);
            }
        }
        else if (confirmKey || confirmPad)
        {
            bool spaceOnly = !Input.Input.GetKeyDown(Key.Enter) && !confirmPad;
            if (!(regionIsWorld && spaceOnly))
            {
                Input.Input.ConsumeKey(Key.Enter);
                Input.Input.ConsumeKey(Key.Space);
                Input.Input.ConsumeButton(GamepadButton.South);
                visible = true;
                focused?.Submit();
            }
        }
        else if (back && scope?.backButton is { } backButton && backButton.isActiveAndEnabled && backButton.interactable)
        {
            Input.Input.ConsumeKey(Key.Escape);
            Input.Input.ConsumeButton(GamepadButton.East);
            backButton.Submit();
        }

        Remember();
    }

    /// <summary>The ring drawn around the focused control, at render time.</summary>
    internal void Draw(UISystem ui, UIDrawList list, Canvas canvas)
    {
        if (!visible || focused is null || focused.IsDestroyed || !focused.isActiveAndEnabled || focused.GetComponent<UIRect>() is not { } rect || rect.Canvas != canvas)
        {
            return;
        }

        // Something opened on top since the input phase: the ring waits for the focus to follow it.
        Collect(ui);
        if (!ordered.Contains(focused))
        {
            return;
        }

        var box = ui.ScreenBoundsOfPrepared(rect);
        float pad = MathF.Max(4f, 10f * canvas.scale);
        float width = MathF.Max(3f, 7f * canvas.scale);
        float pulse = 0.75f + (0.25f * MathF.Sin(clock * 6f));
        var gold = new Color(0.95f, 0.78f, 0.27f, pulse);
        var dark = new Color(0.35f, 0.23f, 0.12f, 0.9f * pulse);
        Frame(list, box, pad + width, width * 0.6f, dark);
        Frame(list, box, pad, width, gold);
    }

    private static void Frame(UIDrawList list, UIRectArea box, float pad, float width, Color color)
    {
        float x0 = box.x - pad;
        float y0 = box.y - pad;
        float x1 = box.x + box.width + pad;
        float y1 = box.y + box.height + pad;
        Bar(list, x0, y0, x1, y0 + width, color);
        Bar(list, x0, y1 - width, x1, y1, color);
        Bar(list, x0, y0 + width, x0 + width, y1 - width, color);
        Bar(list, x1 - width, y0 + width, x1, y1 - width, color);
    }

    private static void Bar(UIDrawList list, float x0, float y0, float x1, float y1, Color color)
    {
        var s = UISprites.White;
        var uv = s.UvAt(0.5f, 0.5f);
        list.AddQuad(
            s.texture,
            UIDrawList.Vertex(new Vector2(x0, y1), uv, color),
            UIDrawList.Vertex(new Vector2(x0, y0), uv, color),
            UIDrawList.Vertex(new Vector2(x1, y0), uv, color),
            UIDrawList.Vertex(new Vector2(x1, y1), uv, color));
    }

    private static Vector2 Dpad()
    {
        var d = Vector2.Zero;
        if (Input.Input.GetButtonDown(GamepadButton.DpadUp))
        {
            d = new Vector2(0, 1);
        }
        else if (Input.Input.GetButtonDown(GamepadButton.DpadDown))
        {
            d = new Vector2(0, -1);
        }
        else if (Input.Input.GetButtonDown(GamepadButton.DpadLeft))
        {
            d = new Vector2(-1, 0);
        }
        else if (Input.Input.GetButtonDown(GamepadButton.DpadRight))
        {
            d = new Vector2(1, 0);
        }

        return d;
    }

    private static Vector2 Arrows()
    {
        if (Input.Input.GetKeyDown(Key.UpArrow))
        {
            return new Vector2(0, 1);
        }

        if (Input.Input.GetKeyDown(Key.DownArrow))
        {
            return new Vector2(0, -1);
        }

        if (Input.Input.GetKeyDown(Key.LeftArrow))
        {
            return new Vector2(-1, 0);
        }

        return Input.Input.GetKeyDown(Key.RightArrow) ? new Vector2(1, 0) : Vector2.Zero;
    }

    private static void ConsumeDirections()
    {
        Input.Input.ConsumeKey(Key.UpArrow);
        Input.Input.ConsumeKey(Key.DownArrow);
        Input.Input.ConsumeKey(Key.LeftArrow);
        Input.Input.ConsumeKey(Key.RightArrow);
    }

    /// <summary>A stick push moves once, then repeats while held (in real time, so it works in a paused game).</summary>
    private Vector2 StickPush(Vector2 stick)
    {
        if (stick.LengthSquared() < StickThreshold * StickThreshold)
        {
            heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }

        var d = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (d != heldDirection)
        {
            heldDirection = d;
            repeatAt = clock + RepeatDelay;
            return d;
        }

        if (clock >= repeatAt)
        {
            repeatAt = clock + RepeatInterval;
            return d;
        }

        return Vector2.Zero;
    }

    private UIButton? Default()
    {
        if (scope is not null && remembered.TryGetValue(scope, out var last) && !last.IsDestroyed && ordered.Contains(last))
        {
            return last;
        }

        if (scope?.firstFocus is { } first && ordered.Contains(first))
        {
            return first;
        }

        return ordered.Count > 0 ? ordered[0] : null;
    }

    private void Step(int delta)
    {
        visible = true;
        int i = focused is null ? -1 : ordered.IndexOf(focused);
        if (i < 0)
        {
            focused = Default();
            return;
        }

        focused = ordered[((i + delta) % ordered.Count + ordered.Count) % ordered.Count];
    }

    /// <summary>Keeps the focus of the panel on top; a panel that has gone away forgets its focus (it opens afresh).</summary>
    private void Remember()
    {
        if (scope is not null && focused is not null)
        {
            remembered[scope] = focused;
        }

        if (remembered.Count > 0)
        {
            forgotten.Clear();
            foreach (var s in remembered.Keys)
            {
                if (s.IsDestroyed || !s.isActiveAndEnabled)
                {
                    forgotten.Add(s);
                }
            }

            foreach (var s in forgotten)
            {
                remembered.Remove(s);
            }
        }
    }

    /// <summary>The nearest control whose centre lies in the pushed direction; none there keeps the focus.</summary>
    private void Move(Vector2 direction)
    {
        visible = true;
        if (focused is null)
        {
            return;
        }

        var from = CenterOf(focused);

        // Screen y grows downwards; a push up looks for smaller y.
        var want = new Vector2(direction.X, -direction.Y);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in region)
        {
            if (e.button == focused)
            {
                continue;
            }

            var d = e.center - from;
            float along = Vector2.Dot(d, want);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((d.X * want.Y) - (d.Y * want.X));
            float score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = e.button;
            }
        }

        if (best is null && direction.X == 0)
        {
            // Lists: up and down go round by the focus order.
            Step(direction.Y < 0 ? 1 : -1);
            return;
        }

        focused = best ?? focused;
    }

    private Vector2 CenterOf(UIButton b)
    {
        foreach (var e in region)
        {
            if (e.button == b)
            {
                return e.center;
            }
        }

        return Vector2.Zero;
    }

    /// <summary>Finds the top-most panel and its live buttons, then puts them in focus order.</summary>
    private void Collect(UISystem ui)
    {
        region.Clear();
        ordered.Clear();
        scope = null;
        regionIsWorld = false;
        ui.CollectFocusRegion(region, out scope, out regionIsWorld);
        ReadingOrder(region);
        if (scope is { order.Count: > 0 } s)
        {
            foreach (var b in s.order)
            {
                if (b is not null && region.Exists(e => e.button == b))
                {
                    ordered.Add(b);
                }
            }
        }

        foreach (var e in region)
        {
            if (!ordered.Contains(e.button))
            {
                ordered.Add(e.button);
            }
        }
    }

    /// <summary>Rows from the top (centres within half a control's height share a row), each from the left.</summary>
    private static void ReadingOrder(List<Entry> entries)
    {
        entries.Sort(static (a, b) => a.center.Y.CompareTo(b.center.Y));
        int start = 0;
        while (start < entries.Count)
        {
            float rowY = entries[start].center.Y;
            float tolerance = entries[start].height * 0.5f;
            int end = start + 1;
            while (end < entries.Count && entries[end].center.Y - rowY <= tolerance)
            {
                end++;
            }

            entries.Sort(start, end - start, Comparer<Entry>.Create(static (a, b) => a.center.X.CompareTo(b.center.X)));
            start = end;
        }
    }

    internal struct Entry
    {
        public UIButton button;
        public Vector2 center;
        public float height;
    }
}
