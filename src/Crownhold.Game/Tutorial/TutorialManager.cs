using System.Collections;
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tutorial;

/// <summary>
/// Runs the guided sequences of the first days: a list of stages started at a day's start, chosen by
/// the kingdom and the saved night index. Each stage sets up what the player sees and waits for the
/// event that ends it; progress is saved under "TutorialStage" at checkpoint stages, so a restarted
/// game resumes after the last checkpoint passed.
/// </summary>
[ContentType]
[DependsOn(typeof(Level))]
public sealed partial class TutorialManager : SingletonComponent<TutorialManager>
{
    /// <summary>The scene object whose children are the world pointers of the sequences.</summary>
    public const string StuffName = "tutorial_stuff";

    private const float sequenceDelay = 0.1f;

    private readonly List<TutorialStage> stages = [];
    private TutorialCompass? tutorialCompass;
    private bool nightStarted;
    private int currentStage;
    private int sequenceStarts;
    private Level? level;

    /// <summary>Index of the running stage; −1 before the first.</summary>
    public int CurrentStage => currentStage;

    public IReadOnlyList<TutorialStage> Stages => stages;

    public TutorialCompass? Compass => tutorialCompass;

    /// <summary>Turns the guided sequences off for this run (a development start straight into the night).</summary>
    public static void Skip(EngineRuntime runtime) => runtime.GetSystem<TutorialSwitch>().skipped = true;

    /// <summary>Ends the running stage and starts the next; past the last stage the sequence is over.</summary>
    public void NextStage()
    {
        int i = currentStage;
        if (i >= 0 && i < stages.Count)
        {
            stages[i].Clear(tutorialCompass);
        }

        currentStage = i + 1;
        if (i >= 0 && i < stages.Count && stages[i].Save)
        {
            Player.TutorialStage.Value = currentStage;
        }

        if (currentStage < stages.Count)
        {
            stages[currentStage].Invoke();
        }
    }

    public void Instance_OnDayStart()
    {
        if (EngineRuntime.Current?.FindSystem<TutorialSwitch>() is { skipped: true })
        {
            return;
        }

        int w = Player.Wave.Value;
        var day = DayScreen;
        Action? sequence = null;
        switch (sceneObject.scene?.buildIndex ?? -1)
        {
            case Loader.TutorialSceneIndex:
                day?.SetBattleButtonActive(w > 2);
                sequence = w switch { 0 => StartTutorial1, 1 => StartTutorial2, 2 => StartTutorial3, _ => null };
                break;
            case Loader.MainSceneIndex:
                day?.SetPlayerInfoButtonActive(w > 0);
                sequence = w switch { 0 => StartTutorial4, 1 => StartTutorial5, 2 => StartTutorial6, 3 => StartTutorial7, _ => null };
                break;
        }

        if (sequence is not null)
        {
            StartRoutine(After(sequenceDelay, sequence));
        }
    }

    public void Instance_OnNightStart() => nightStarted = true;

    /// <summary>A won night: the next day's sequence starts from its first stage.</summary>
    public void Instance_OnPlayerWin()
    {
        if (!nightStarted)
        {
            return;
        }

        currentStage = -1;
        Player.TutorialStage.Value = -1;
        nightStarted = false;
    }

    protected override void Awake()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnDayStart += Instance_OnDayStart;
            level.OnNightStart += Instance_OnNightStart;
            level.OnPlayerWin += Instance_OnPlayerWin;
        }

        // Resuming: the first NextStage of the rebuilt sequence starts the stage whose index was saved.
        int saved = Player.TutorialStage.Value;
        currentStage = saved >= 0 ? saved - 1 : saved;
    }

    protected override void Start() =>
        tutorialCompass = Level.Instance?.PlayerMovement?.GetComponentInChildren<TutorialCompass>(includeInactive: true);

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnDayStart -= Instance_OnDayStart;
            level.OnNightStart -= Instance_OnNightStart;
            level.OnPlayerWin -= Instance_OnPlayerWin;
        }
    }

    private static PlayerInfo Player => PlayerInfo.Instance ?? throw new InvalidOperationException("The tutorial needs the player's saved values in the scene.");

    private static UIMainScreen? DayScreen => SceneQuery.FindFirst<UIMainScreen>(includeInactive: true);

    private static IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>Builds the sequence's stage list and starts it (from the saved checkpoint when resuming).</summary>
    private void StartSequence(int sequence, List<TutorialStage> list)
    {
        if (sequence <= 3)
        {
            foreach (var building in SceneQuery.FindAll<Building>(includeInactive: true))
            {
                building.UpgradeLockedLevel = 1;
            }
        }

        if (sequence <= 4)
        {
            if (Stuff is { } stuff)
            {
                foreach (var child in stuff.transform.Children)
                {
                    child.sceneObject.SetActive(false);
                }
            }

            if (sequence == 4)
            {
                DayScreen?.SetBattleButtonActive(false);
            }
        }

        sequenceStarts++;
        stages.Clear();
        stages.AddRange(list);
        NextStage();
    }

    private sealed class TutorialSwitch : IEngineSystem
    {
        public bool skipped;

        public void Attach(EngineRuntime runtime)
        {
        }
    }
}
