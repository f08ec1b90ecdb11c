using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>
/// The night countdown of the day screen. Enabling it pops in the caption and the dial, starts the
/// night tint and, when the dial is full, asks the level for the night.
/// </summary>
[ContentType]
public sealed class Timer : Component
{
    /// <summary>Seconds of the countdown.</summary>
    public float timeToStart = 3f;

    /// <summary>The dial's fill: the elapsed share of the countdown.</summary>
    public UIImage? timerImage;

    /// <summary>The caption, popped in first.</summary>
    public Transform? info;

    /// <summary>The dial, popped in second.</summary>
    public Transform? timerGroup;

    public UIMainPanel? mainPanel;

    private LightController? lightController;
    private float currentTime;
    private bool isTimerStart;
    private Sequence? sequence;

    /// <summary>True while the countdown runs.</summary>
    public bool IsTimerStart => isTimerStart;

    /// <summary>The running countdown, if any.</summary>
    public Sequence? Sequence => sequence;

    public void Show()
    {
        currentTime = 0f;
        SetFill(0f);
        sequence?.Kill();
        var seq = DialPopIn.Start(sceneObject, info, timerGroup);
        seq.AppendCallback(() =>
        {
            isTimerStart = true;
            lightController?.SetNight(timeToStart);
        });
        seq.AppendInterval(timeToStart);
        seq.AppendCallback(RequestNight);
        sequence = seq;
    }

    /// <summary>Skips the countdown: the night is asked for at once, and only once.</summary>
    public void Instant()
    {
        currentTime = timeToStart;

        // Completing without callbacks: the skipped steps (and their night request) never run.
        sequence?.Kill(complete: true);
        sequence = null;
        lightController?.SetNight(timeToStart);
        RequestNight();
    }

    /// <summary>Cancels the countdown and turns the light back to day.</summary>
    public void Hide()
    {
        Log.Debug("hide night timer");
        sequence?.Kill();
        sequence = null;
        currentTime = 0f;
        SetFill(0f);
        isTimerStart = false;
        lightController?.SetDay();
        sceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        lightController = LightController.Instance;
        Show();
    }

    protected override void Update()
    {
        if (isTimerStart)
        {
            currentTime += Time.deltaTime;
            SetFill(timeToStart > 0f ? currentTime / timeToStart : 1f);
        }

        if (currentTime >= timeToStart)
        {
            isTimerStart = false;
            currentTime = 0f;
            sceneObject.SetActive(false);
        }
    }

    // The night's screen switch deactivates the day screen and, with it, this timer's frame check; a timer
    // left switched on would start counting again by itself when the next day shows the screen.
    private void RequestNight()
    {
        Level.Instance?.RequestNight();
        isTimerStart = false;
        currentTime = 0f;
        sceneObject.SetActive(false);
    }

    private void SetFill(float fill) => DialPopIn.SetFill(timerImage, fill);
}
