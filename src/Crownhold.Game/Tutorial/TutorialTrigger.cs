using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.Tutorial;

/// <summary>
/// One step of an authored chain that shows and hides groups of scene objects. Steps already passed
/// (by the saved "TutorialPassed") hide themselves; the last step marks the tutorial passed at the
/// next night's start.
/// </summary>
[ContentType]
public sealed class TutorialTrigger : Component
{
    /// <summary>The value the last step saves under "TutorialPassed": past every step of any chain.</summary>
    public const int PassedValue = 1000;

    public TutorialTrigger? nextTrigger;

    /// <summary>Shown while this step is active.</summary>
    public SceneObject? currentStepGroup;

    /// <summary>Shown with this step, and left shown after the last step.</summary>
    public SceneObject? nextStepGroup;

    public bool isLastStep;
    public int tutorialStepIndex;

    private Level? subscribedLevel;

    public SceneObject? CurrentStepGroup => currentStepGroup;

    public SceneObject? NextStepGroup => nextStepGroup;

    public void ActivateTutorialStep()
    {
        currentStepGroup?.SetActive(true);
        nextStepGroup?.SetActive(true);
    }

    public void DisactivateTutorialStep()
    {
        currentStepGroup?.SetActive(false);
        nextStepGroup?.SetActive(false);
    }

    /// <summary>Ends this step and starts the next; the last step marks the tutorial passed.</summary>
    public void GetNextStep()
    {
        var passed = PlayerInfo.Instance?.TutorialPassed;
        if (passed is not null)
        {
            passed.Value = tutorialStepIndex;
        }

        DisactivateTutorialStep();
        if (!isLastStep)
        {
            nextTrigger?.ActivateTutorialStep();
            return;
        }

        Unsubscribe();
        if (passed is not null)
        {
            passed.Value = PassedValue;
        }

        nextStepGroup?.SetActive(true);
        sceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if ((PlayerInfo.Instance?.TutorialPassed.Value ?? 0) > tutorialStepIndex)
        {
            currentStepGroup?.SetActive(false);
            sceneObject.SetActive(false);
            return;
        }

        ActivateTutorialStep();
        if (!isLastStep)
        {
            nextTrigger?.DisactivateTutorialStep();
            return;
        }

        if (subscribedLevel is null && Level.Instance is { } level)
        {
            subscribedLevel = level;
            level.OnNightStart += GetNextStep;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribedLevel is not null)
        {
            subscribedLevel.OnNightStart -= GetNextStep;
            subscribedLevel = null;
        }
    }
}
