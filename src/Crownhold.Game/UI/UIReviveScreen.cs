using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>
/// The overlay shown while the king lies fallen: a caption and a dial pop in, the dial fills over
/// <see cref="timeToStart"/> seconds, then the king stands again and the overlay goes away.
/// </summary>
[ContentType]
public sealed class UIReviveScreen : UINode
{
    /// <summary>Seconds the dial takes to fill once it has popped in.</summary>
    public float timeToStart = 3f;

    /// <summary>The dial, filled from 0 to 1.</summary>
    public UIImage? timerImage;

    /// <summary>The caption, popped in first.</summary>
    public Transform? info;

    /// <summary>The dial's group, popped in after the caption.</summary>
    public Transform? timerGroup;

    private float currentTime;
    private bool isTimerStart;
    private Sequence? sequence;

    public float CurrentTime => currentTime;

    public bool IsTimerStart => isTimerStart;

    public override void Show(Action? callback)
    {
        callback?.Invoke();
        Show();
    }

    public override void Hide(Action? callback) => callback?.Invoke();

    /// <summary>Empties the dial and pops the caption and the dial in again.</summary>
    public void Show()
    {
        isTimerStart = false;
        currentTime = 0f;
        SetFill(0f);
        sequence?.Kill();
        var s = DialPopIn.Start(this, info, timerGroup);
        s.AppendCallback(() => isTimerStart = true);
        sequence = s;
    }

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (isTimerStart)
        {
            currentTime += Time.deltaTime;
            SetFill(timeToStart > 0f ? currentTime / timeToStart : 1f);
        }

        // A dial of no length revives at once, without waiting for the pop-in.
        if (currentTime >= timeToStart)
        {
            isTimerStart = false;
            currentTime = 0f;
            Level.Instance?.PlayerRevive();
            sceneObject.SetActive(false);
        }
    }

    private void SetFill(float amount) => DialPopIn.SetFill(timerImage, amount);
}
