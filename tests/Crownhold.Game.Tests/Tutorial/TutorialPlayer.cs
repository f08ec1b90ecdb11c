using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Tutorial;

/// <summary>Does what the adviser's popups ask, with taps on the real controls.</summary>
internal sealed class TutorialPlayer(GameHost host)
{
    public UITutorialPopup? Popup => UIController.Instance?.GetCurrentScreen() as UITutorialPopup;

    /// <summary>Waits until the popup shows a text that takes a tap, and returns it.</summary>
    public UITutorialPopup WaitForPopup(float limitSeconds = 5f)
    {
        bool ready = host.RunUntil(() => Popup is { IsShown: true, IsLocked: false } p && Time.time - p.OpenTime > 1f, limitSeconds);
        Assert.True(ready, $"no tutorial popup waits for a tap; the screen is {UIController.Instance?.GetCurrentScreen()?.GetType().Name}");
        return Popup!;
    }

    /// <summary>Taps the popup once its text takes a tap; returns the text tapped.</summary>
    public string Tap()
    {
        var popup = WaitForPopup();
        string text = popup.tutorialText!.text;
        host.Click(KingDriver.PathOf(popup.tapArea!.sceneObject));
        return text;
    }

    /// <summary>Taps through the adviser's popups if the day opens with one (a day without them passes quickly).</summary>
    public void TapIfAsked()
    {
        if (host.RunUntil(() => Popup is not null, 0.3f))
        {
            TapUntilDay();
        }
    }

    /// <summary>Waits for a popup, then taps through popups until the day screen is back; returns the texts tapped.</summary>
    public List<string> TapUntilDay(float limitSeconds = 10f)
    {
        WaitForPopup();
        var texts = new List<string>();
        float end = Time.time + limitSeconds;
        while (UIController.Instance!.GetCurrentScreen() is not UIMainScreen || Popup is not null)
        {
            Assert.True(Time.time < end, "the popups did not give way to the day screen");
            if (Popup is { IsShown: true, IsLocked: false })
            {
                texts.Add(Tap());
            }
            else
            {
                host.Step();
            }
        }

        return texts;
    }

    /// <summary>Walks into the site's upgrade area and stands there until it has risen a level (the adviser may speak up at once).</summary>
    public static void BuildWhenAsked(GameHost host, KingDriver driver, Building site, float limitSeconds = 10f)
    {
        int before = site.BuildingLevel;
        var target = KingDriver.StandPoint(site);
        foreach (var waypoint in AroundCastle(driver.King.transform.position, target))
        {
            driver.WalkTo(waypoint, within: 0.8f);
        }

        // The upgrade areas lie on the sites' south sides: from the north, step round the building's east side.
        var at = site.transform.position;
        if (site.GetComponent<Castle>() is null && driver.King.transform.position.Z > at.Z - 1f)
        {
            driver.WalkTo(new Vector3(at.X + 4.5f, 0f, at.Z), within: 0.8f);
            driver.WalkTo(new Vector3(at.X + 4.5f, 0f, target.Z), within: 0.8f);
        }

        driver.WalkTo(target, within: 0.4f);
        Assert.True(host.RunUntil(() => site.BuildingLevel > before, limitSeconds), $"{site.sceneObject.name} stayed at level {before}: coins {driver.Coins}, price {site.CurrentPrice}, lock {site.UpgradeLockedLevel}");
    }

    /// <summary>Picks the army flag up where it stands and carries it, without stopping, along the route into the zone.</summary>
    public static void CarryFlagTo(GameHost host, KingDriver driver, UnitFlagPoint flag, params Vector3[] route)
    {
        // A flag just planted is raised again only after the king has stepped out of its circle.
        if (Horizontal(flag.transform.position - driver.King.transform.position).Length() < flag.moveRadius + 1f)
        {
            driver.WalkTo(flag.transform.position + new Vector3(0f, 0f, -(flag.moveRadius + 2f)), within: 0.5f);
        }

        driver.WalkTo(flag.transform.position, within: 0.8f);
        Assert.True(host.RunUntil(() => flag.IsPicked, 6f), "standing at the flag did not raise it");
        foreach (var point in route)
        {
            for (float end = Time.time + 20f; Horizontal(point - driver.King.transform.position).Length() > 0.5f;)
            {
                Assert.True(Time.time < end, $"the king got stuck carrying the flag at {driver.King.transform.position}");
                host.SetJoystick(Vector2.Normalize(Horizontal(point - driver.King.transform.position)));
                host.Step();
            }
        }

        // Standing still plants the flag.
        host.SetJoystick(null);
        Assert.True(host.RunUntil(() => !flag.IsPicked, 2f), "the flag stayed in the king's hands");
    }

    private static Vector2 Horizontal(Vector3 v) => new(v.X, v.Z);

    /// <summary>Corners to walk by when the castle stands between the king and where he goes.</summary>
    private static List<Vector3> AroundCastle(Vector3 from, Vector3 to)
    {
        const float half = 7.5f;
        bool blocked = false;
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            var p = Vector3.Lerp(from, to, t);
            blocked |= MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half;
        }

        if (!blocked)
        {
            return [];
        }

        // The east side: the barracks stand on the west one.
        const float side = half + 2f;
        return [new Vector3(side, 0f, from.Z), new Vector3(side, 0f, to.Z)];
    }

    /// <summary>The first day as the adviser asks: the castle, the pointed house, the other one, then the popup's battle button.</summary>
    public void PlayFirstDay(KingDriver driver)
    {
        TapUntilDay();
        BuildWhenAsked(host, driver, driver.Site("Castle"));
        TapUntilDay();
        BuildWhenAsked(host, driver, driver.Site("house_2"));
        BuildWhenAsked(host, driver, driver.Site("house_1"));
        Tap();
        Tap();
        PressPopupBattle();
    }

    /// <summary>Presses the popup's own battle button once it shows.</summary>
    public void PressPopupBattle()
    {
        var popup = WaitForPopup();
        Assert.True(popup.battleButton!.activeSelf, "the popup shows no battle button");
        host.Click(KingDriver.PathOf(popup.battleButton));
        Assert.True(host.RunUntil(() => Level.Instance!.IsNight, 2f), "the popup's battle button did not start the night");
    }

    /// <summary>Waits for a sequence's first popup (it comes a moment after the day starts).</summary>
    public void WaitForSequence() => Assert.True(host.RunUntil(() => Popup is not null, 2f), "no tutorial sequence started");
}
