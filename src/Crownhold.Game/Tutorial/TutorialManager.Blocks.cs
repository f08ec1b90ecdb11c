using System.Collections;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Analytics;
using Crownhold.Game.Buildings;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tutorial;

/// <summary>The steps the stages are made of: popups and their taps, building watches, fingers, delays, screen waits.</summary>
public sealed partial class TutorialManager
{
    public const string WrongScreenLine = "Opened wrong screen, need to block other screens";

    private enum ScreenEvent
    {
        Switched,
        Appended,
        Removed,
    }

    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("The tutorial needs the UI controller in the scene.");

    private static SceneObject? Stuff => SceneManager.activeScene.FindObject(StuffName);

    /// <summary>Switches to the popup and puts up the text.</summary>
    private static UITutorialPopup NewPopup(string text, Action? tap, bool lifted = false)
    {
        var popup = UI.SwitchScreen<UITutorialPopup>();
        popup.Setup(text, tap, lifted);
        return popup;
    }

    /// <summary>Puts up the next text on the popup that is already showing.</summary>
    private static UITutorialPopup SamePopup(string text, Action? tap, bool lifted = false)
    {
        var popup = UI.GetCurrentScreen<UITutorialPopup>() ?? throw new InvalidOperationException("The tutorial popup is not showing.");
        popup.Setup(text, tap, lifted);
        return popup;
    }

    private static void ToDay() => UI.SwitchScreen<UIMainScreen>();

    private static SceneObject? StuffChild(int index)
    {
        var stuff = Stuff;
        if (stuff is null || index >= stuff.transform.childCount)
        {
            Log.Error($"The scene has no pointer {index} under '{StuffName}'.");
            return null;
        }

        return stuff.transform.GetChild(index).sceneObject;
    }

    /// <summary>The popup closes, then the next stage starts and the day screen comes back.</summary>
    private void TapCloseNextDay() => CurrentPopup()?.Close(() =>
    {
        NextStage();
        ToDay();
    });

    /// <summary>The popup closes, then the day screen comes back before the next stage starts.</summary>
    private void TapCloseDayNext() => CurrentPopup()?.Close(() =>
    {
        ToDay();
        NextStage();
    });

    private void TapDayNext()
    {
        ToDay();
        NextStage();
    }

    private static UITutorialPopup? CurrentPopup() => UI.GetCurrentScreen() as UITutorialPopup;

    private void ShowPointer(TutorialStage stage, int child)
    {
        if (StuffChild(child) is { } pointer)
        {
            stage.EnableObject(pointer, tutorialCompass);
        }
    }

    /// <summary>
    /// Shows the pointer and waits for the building's next level. A building already standing at the
    /// level the stage asks for (built ahead of the pointer) passes the stage at once, so the sequence
    /// cannot wait for an upgrade that its own lock forbids.
    /// </summary>
    private void BuildingWatch(TutorialStage stage, Building? building, int child, string step, int flowId, int doneAtLevel)
    {
        ShowPointer(stage, child);
        if (building is null)
        {
            Log.Error($"The tutorial found no building for '{step}'.");
            return;
        }

        if (building.BuildingLevel >= doneAtLevel)
        {
            FlowAnalytics.Send(step, flowId);
            NextStage();
            return;
        }

        var stillRunning = StageToken();
        void Upgraded()
        {
            building.OnBuildingUpgrade -= Upgraded;
            if (stillRunning())
            {
                FlowAnalytics.Send(step, flowId);
                NextStage();
            }
        }

        building.OnBuildingUpgrade += Upgraded;
    }

    /// <summary>Waits until every house of the list (the first house named so) is built.</summary>
    private void HouseWatch(TutorialStage stage, string houseName, int child, string step, int flowId)
    {
        var houses = new List<House>();
        foreach (var house in SceneQuery.FindAll<House>(includeInactive: true))
        {
            if (house.sceneObject.name == houseName)
            {
                houses.Add(house);
                break;
            }
        }

        ShowPointer(stage, child);
        int built = 0;
        var waiting = new List<Building>();
        foreach (var house in houses)
        {
            if (house.Building is not { } building || building.BuildingLevel >= 1)
            {
                built++;
            }
            else
            {
                waiting.Add(building);
            }
        }

        void Done()
        {
            FlowAnalytics.Send(step, flowId);
            NextStage();
        }

        if (built == houses.Count)
        {
            Done();
            return;
        }

        var stillRunning = StageToken();
        foreach (var building in waiting)
        {
            void Upgraded()
            {
                building.OnBuildingUpgrade -= Upgraded;
                if (stillRunning() && ++built == houses.Count)
                {
                    Done();
                }
            }

            building.OnBuildingUpgrade += Upgraded;
        }
    }

    /// <summary>Shows the finger node over the target.</summary>
    private static void Finger(UIRect? target, Vector2 offset, float angle)
    {
        if (target is null)
        {
            Log.Error("The tutorial finger has nothing to point at.");
            return;
        }

        var finger = UI.GetNode<UITutorialFinger>();
        finger.sceneObject.SetActive(true);
        finger.PointTo(target, new Vector3(offset, 0f), angle, showCircle: true);
    }

    private static void Finger(SceneObject? target, Vector2 offset, float angle) => Finger(target?.GetComponent<UIRect>(), offset, angle);

    private static void HideFinger()
    {
        if (UI.HasNode<UITutorialFinger>())
        {
            UI.GetNode<UITutorialFinger>().sceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Runs the steps after this many real seconds, if the stage that asked is still the running one:
    /// a player quicker than the finger has moved on, and a late finger would point at the wrong thing.
    /// </summary>
    private void Delayed(float seconds, Action steps)
    {
        var stillRunning = StageToken();
        StartRoutine(AfterReal(seconds, () =>
        {
            if (stillRunning())
            {
                steps();
            }
        }));
    }

    /// <summary>
    /// True while the stage running now is still the running one of the same sequence. A handler left
    /// by a stage the player passed by (a day ended by the night) checks it, so that it cannot move a
    /// later day's sequence on.
    /// </summary>
    private Func<bool> StageToken()
    {
        int stage = currentStage;
        int sequence = sequenceStarts;
        return () => stage == currentStage && sequence == sequenceStarts;
    }

    private static IEnumerator AfterReal(float seconds, Action then)
    {
        yield return Wait.RealSeconds(seconds);
        then();
    }

    /// <summary>On the day screen already: the stage is over at once.</summary>
    private bool DayCheck()
    {
        if (UI.GetCurrentScreen() is UIMainScreen)
        {
            NextStage();
            return true;
        }

        return false;
    }

    /// <summary>
    /// Waits for a screen of the class (any class when null) to be switched to, appended or removed;
    /// another class only writes the error line and the wait goes on.
    /// </summary>
    private void WaitForScreen(ScreenEvent kind, Type? expected, Action onMatch)
    {
        var ui = UI;
        var stillRunning = StageToken();
        void Handler(UIScreen? screen)
        {
            if (!stillRunning())
            {
                Subscribe(ui, kind, Handler, add: false);
                return;
            }

            if (expected is not null && screen?.GetType() != expected)
            {
                Log.Error(WrongScreenLine);
                return;
            }

            Subscribe(ui, kind, Handler, add: false);
            onMatch();
        }

        Subscribe(ui, kind, Handler, add: true);
    }

    private static void Subscribe(UIController ui, ScreenEvent kind, Action<UIScreen?> handler, bool add)
    {
        switch (kind)
        {
            case ScreenEvent.Switched when add:
                ui.OnScreenSwitched += handler;
                break;
            case ScreenEvent.Switched:
                ui.OnScreenSwitched -= handler;
                break;
            case ScreenEvent.Appended when add:
                ui.OnScreenAppended += handler;
                break;
            case ScreenEvent.Appended:
                ui.OnScreenAppended -= handler;
                break;
            case ScreenEvent.Removed when add:
                ui.OnScreenRemoved += handler;
                break;
            case ScreenEvent.Removed:
                ui.OnScreenRemoved -= handler;
                break;
        }
    }
}
