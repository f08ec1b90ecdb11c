using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>
/// A floating on-screen stick: a press inside its zone (this object's rect) brings the stick under the
/// finger, and dragging away from that point steers. WASD, the arrow keys and a gamepad's left stick
/// steer the same control, so the game reads one <see cref="Direction"/> of length at most 1.
/// </summary>
[ContentType]
public sealed class Joystick : Component, IPointerPressHandler, IPointerMoveHandler, IPointerReleaseHandler
{
    /// <summary>The stick's base, a child of the zone.</summary>
    public UIRect? background;

    /// <summary>The knob, a child of the base.</summary>
    public UIRect? handle;

    /// <summary>Canvas units from the base's centre at which the stick is fully deflected.</summary>
    public float handleRange = 90f;

    /// <summary>Deflections shorter than this fraction of the range count as none.</summary>
    public float deadZone = 0.1f;

    /// <summary>The base appears where the press lands (else it stays where it was authored).</summary>
    public bool floating = true;

    /// <summary>The base shows only while the stick is held.</summary>
    public bool hideWhenIdle;

    private Vector2 stick;
    private Vector2 restPosition;
    private bool held;
    private int heldPointer = -1;
    private bool warned;

    /// <summary>Pressed or released by a pointer.</summary>
    public event Action? OnPress;

    public event Action? OnRelease;

    /// <summary>A pointer holds the stick.</summary>
    public bool isHeld => held;

    /// <summary>The steering direction: x right, y up (forward), length 0 to 1.</summary>
    public Vector2 Direction
    {
        get
        {
            // A paused game steers nothing: keys and the stick belong to the menu then.
            if (Time.isPaused)
            {
                return Vector2.Zero;
            }

            var system = EngineRuntime.Current?.FindSystem<UISystem>();
            if (system?.injectedJoystick is { } injected)
            {
                return Sanitize(injected, "injected direction");
            }

            if (held)
            {
                return stick;
            }

            var keys = system?.joystickKeys;
            if (keys is null)
            {
                return Vector2.Zero;
            }

            var k = FromKeys(keys);
            if (k != Vector2.Zero)
            {
                return k;
            }

            return Sanitize(keys.leftStick, "gamepad stick");
        }
    }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>The direction of the steering keys held: each axis from -1 to 1, diagonals of length 1.</summary>
    public static Vector2 FromKeys(IJoystickKeys keys)
    {
        float x = 0;
        float y = 0;
        if (keys.IsDown(SteerKey.D) || keys.IsDown(SteerKey.Right))
        {
            x += 1;
        }

        if (keys.IsDown(SteerKey.A) || keys.IsDown(SteerKey.Left))
        {
            x -= 1;
        }

        if (keys.IsDown(SteerKey.W) || keys.IsDown(SteerKey.Up))
        {
            y += 1;
        }

        if (keys.IsDown(SteerKey.S) || keys.IsDown(SteerKey.Down))
        {
            y -= 1;
        }

        var v = new Vector2(x, y);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>Applies the dead zone and the length limit to a raw deflection (range units).</summary>
    public Vector2 Shape(Vector2 raw)
    {
        float len = raw.Length();
        if (len < MathF.Max(0f, deadZone))
        {
            return Vector2.Zero;
        }

        return len > 1f ? raw / len : raw;
    }

    public void OnPointerPress(PointerEventData e)
    {
        if (held)
        {
            return;
        }

        held = true;
        heldPointer = e.pointerId;
        if (background is not null)
        {
            if (floating)
            {
                background.anchorMin = background.anchorMax = GetComponent<UIRect>()?.pivot ?? new Vector2(0.5f);
                background.anchoredPosition = ToLocal(e);
            }

            background.sceneObject.SetActive(true);
        }

        stick = Vector2.Zero;
        SetHandle();
        OnPress?.Invoke();
    }

    public void OnPointerMove(PointerEventData e)
    {
        if (!held || e.pointerId != heldPointer)
        {
            return;
        }

        var centre = background?.anchoredPosition ?? Vector2.Zero;
        float range = handleRange > 1e-3f ? handleRange : 1f;
        stick = Shape((ToLocal(e) - centre) / range);
        SetHandle();
    }

    public void OnPointerRelease(PointerEventData e)
    {
        if (!held || e.pointerId != heldPointer)
        {
            return;
        }

        ReleaseStick();
        OnRelease?.Invoke();
    }

    protected override void Awake()
    {
        if (background is not null)
        {
            restPosition = background.anchoredPosition;
            if (hideWhenIdle)
            {
                background.sceneObject.SetActive(false);
            }
        }
    }

    protected override void OnDisable()
    {
        if (held)
        {
            ReleaseStick();
        }
    }

    private void ReleaseStick()
    {
        held = false;
        heldPointer = -1;
        stick = Vector2.Zero;
        SetHandle();
        if (background is not null)
        {
            if (floating)
            {
                background.anchoredPosition = restPosition;
            }

            if (hideWhenIdle)
            {
                background.sceneObject.SetActive(false);
            }
        }
    }

    private void SetHandle()
    {
        if (handle is not null)
        {
            handle.anchoredPosition = stick * handleRange;
        }
    }

    /// <summary>A pointer position in this zone's own space (canvas units, origin at its pivot).</summary>
    private Vector2 ToLocal(PointerEventData e)
    {
        var r = GetComponent<UIRect>();
        if (e.canvas is null || r is null || !Matrix3x2.Invert(r.toRootMatrix, out var inverse))
        {
            return Vector2.Zero;
        }

        return Vector2.Transform(e.canvas.ScreenToCanvas(e.position), inverse);
    }

    private Vector2 Sanitize(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            if (!warned)
            {
                warned = true;
                Log.Error($"Joystick '{name}' ignored an unusable {what} {v}.");
            }

            return Vector2.Zero;
        }

        return Shape(v);
    }
}
