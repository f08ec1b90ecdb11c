using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// The guided days: the adviser's popups are tapped through and his battle button pressed, and what his
/// pointers in the world show is done (the site built, the army flag picked up and planted in his zone).
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>How far from a pointer the site, flag or zone it stands for may be.</summary>
    private const float PointerReach = 6f;

    /// <summary>More asks than any guided day holds: past it the adviser is not being answered.</summary>
    private const int AsksPerDay = 12;

    /// <summary>How many adviser popups the run tapped (for the report).</summary>
    public int adviserTaps { get; private set; }

    /// <summary>
    /// Whether the adviser still holds the day screen's battle button back: until his asks are done the
    /// player builds only what he points at, so that the coins last for his next ask.
    /// </summary>
    public static bool IsGuidedDay => SceneQuery.FindFirst<UIMainScreen>(includeInactive: true) is { battleButton: { activeSelf: false } };

    private static UITutorialPopup? Popup => UIController.Instance?.GetCurrentScreen() as UITutorialPopup;

    /// <summary>
    /// Taps every adviser popup that waits for a tap (after a moment to read it), until none has come for
    /// a little while; a popup that shows the battle button is answered by pressing it. True when that
    /// started the night.
    /// </summary>
    public bool HearTheAdviser(float quietSeconds = 0.5f, float limitSeconds = 20f)
    {
        float end = Time.time + limitSeconds;
        float quietSince = Time.time;
        while (Time.time < end && Time.time - quietSince < quietSeconds)
        {
            if (Popup is { IsShown: true, IsLocked: false } popup && Time.time - popup.OpenTime > 1f)
            {
                if (popup.battleButton is { activeInHierarchy: true } battle)
                {
                    OnBattle?.Invoke();
                    hands.Tap(battle);
                    if (hands.RunUntil(() => Level.Instance is { IsNight: true }, 3f))
                    {
                        return true;
                    }
                }
                else if (popup.tapArea is { } area)
                {
                    hands.Tap(area.sceneObject);
                    adviserTaps++;
                }

                quietSince = Time.time;
                continue;
            }

            if (Popup is not null)
            {
                quietSince = Time.time;
            }

            hands.Step();
        }

        return Level.Instance is { IsNight: true };
    }

    /// <summary>
    /// Does what the adviser's pointers show, one ask after another, hearing him between them. True when
    /// the night started (from a popup's battle button).
    /// </summary>
    public bool FollowTheAdviser()
    {
        for (int asks = 0; asks < AsksPerDay; asks++)
        {
            if (Screen is not UIMainScreen || AdviserPointer() is not { } pointer)
            {
                return false;
            }

            Follow(pointer);
            if (HearTheAdviser())
            {
                return true;
            }
        }

        throw new AutoplayStuckException($"the adviser asked {AsksPerDay} times on one day (pointing at '{AdviserPointer()?.name}')");
    }

    /// <summary>The adviser's pointer shown in the world now, if any.</summary>
    private static SceneObject? AdviserPointer()
    {
        var stuff = SceneQuery.FindFirst<TutorialManager>()?.sceneObject.scene?.FindObject(TutorialManager.StuffName);
        if (stuff is null)
        {
            return null;
        }

        foreach (var child in stuff.transform.Children)
        {
            if (child.sceneObject.activeInHierarchy)
            {
                return child.sceneObject;
            }
        }

        return null;
    }

    private void Follow(SceneObject pointer)
    {
        var at = pointer.transform.position;
        if (pointer.transform.FindDeep("zone") is { } zone)
        {
            // A zone to plant the army flag in: the flag goes to its middle.
            var flag = Nearest(SceneQuery.FindAll<UnitFlagPoint>(), f => f.transform.position, at, float.MaxValue)
                ?? throw new AutoplayStuckException($"the adviser shows the zone '{pointer.name}' but there is no army flag");
            if (!CarryFlag(flag, zone.position) || pointer.activeInHierarchy)
            {
                throw new AutoplayStuckException($"the army flag planted at {Flat(flag.transform.position)} did not answer the adviser's zone '{pointer.name}'");
            }

            return;
        }

        if (Nearest(SceneQuery.FindAll<UnitFlagPoint>(), f => f.transform.position, at, PointerReach) is { } pointedFlag)
        {
            if (!PickUp(pointedFlag))
            {
                throw new AutoplayStuckException($"the king could not pick up the army flag the adviser points at ('{pointer.name}')");
            }

            return;
        }

        var sites = SceneQuery.FindAll<Building>().Where(AutoplayStrategy.CanRaise);
        if (Nearest(sites, s => s.upgradeArea!.transform.position, at, PointerReach) is not { } site)
        {
            throw new AutoplayStuckException($"the adviser points at '{pointer.name}', where nothing can be built");
        }

        if (site.CurrentPrice > Coins)
        {
            throw new AutoplayStuckException($"the adviser asks for {site.sceneObject.name} ({site.CurrentPrice} coins) and the purse holds {Coins}");
        }

        if (!Build(site))
        {
            throw new AutoplayStuckException($"the king could not raise {site.sceneObject.name}, which the adviser asks for");
        }
    }

    private static T? Nearest<T>(IEnumerable<T> candidates, Func<T, Vector3> position, Vector3 to, float within)
        where T : class
    {
        T? best = null;
        float bestDistance = within;
        foreach (var candidate in candidates)
        {
            float d = Flat(position(candidate) - to).Length();
            if (d <= bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }

        return best;
    }
}
