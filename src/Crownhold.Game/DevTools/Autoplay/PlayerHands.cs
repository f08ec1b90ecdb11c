using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// The only way the autoplayer touches the game: the joystick, taps on the screen and keys, as a
/// person's hands would, then frames. With a recording attached every input and frame is written
/// down, with a checksum of the state every second and at each night's end.
/// </summary>
public sealed class PlayerHands(GameHost host, InputRecording? recording = null)
{
    /// <summary>Frames between two state checkpoints in a recording.</summary>
    public const int CheckpointFrames = RecordingWriter.CheckpointFrames;

    private readonly NightEndWatch watch = new();
    private readonly RecordingWriter? writer = recording is null ? null : new RecordingWriter(recording);
    private readonly List<RecordedInput> pending = [];
    private Vector2? stick;

    public GameHost host { get; } = host;

    public long frame { get; private set; }

    /// <summary>Raised after the frame on which a night's card came up (with the number of nights ended).</summary>
    public event Action<int>? OnNightEnded;

    /// <summary>Raised after every frame (the report's ledger watches the game here).</summary>
    public event Action? OnFrame;

    public void SetJoystick(Vector2? direction)
    {
        if (direction == stick)
        {
            return;
        }

        stick = direction;
        host.SetJoystick(direction);
        pending.Add(new RecordedInput.Joystick(direction));
    }

    /// <summary>A press and release at the screen pixel, then one frame.</summary>
    public void Tap(Vector2 pixel)
    {
        host.PointerDown(pixel);
        host.PointerUp(pixel);
        pending.Add(new RecordedInput.Tap(pixel));
        Step();
    }

    /// <summary>Taps the middle of a UI element, wherever it is on the screen now.</summary>
    public void Tap(SceneObject element)
    {
        var rect = element.GetComponent<UIRect>() ?? throw new ArgumentException($"'{element.name}' is not on the screen.", nameof(element));
        Tap(host.ui.ScreenCenterOf(rect));
    }

    /// <summary>Presses on one pixel, moves in steps as a finger does and lets go over the other.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        host.PointerDown(from);
        pending.Add(new RecordedInput.Pointer(RecordedInput.Pointer.Down, from));
        Step();
        for (int i = 1; i <= 6; i++)
        {
            var at = Vector2.Lerp(from, to, i / 6f);
            host.PointerMove(at);
            pending.Add(new RecordedInput.Pointer(RecordedInput.Pointer.Move, at));
            Step();
        }

        host.PointerUp(to);
        pending.Add(new RecordedInput.Pointer(RecordedInput.Pointer.Up, to));
        Step();
    }

    public Vector2 CentreOf(UIRect rect) => host.ui.ScreenCenterOf(rect);

    public void PressKey(Key key)
    {
        host.PressKey(key);
        pending.Add(new RecordedInput.KeyTap(key));
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            frame++;
            writer?.Frame(pending, host.frameTime);
            pending.Clear();
            OnFrame?.Invoke();
            if (watch.JustEnded())
            {
                OnNightEnded?.Invoke(watch.nightsEnded);
            }
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if the limit ran out.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds)
    {
        int maxFrames = (int)MathF.Ceiling(limitSeconds / host.frameTime);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
