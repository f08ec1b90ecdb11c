using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>
/// The layer the night's health bars are drawn on: one bar per registered health, placed over its
/// owner after every update of the frame, all dropped at daybreak and when the night HUD is left.
/// </summary>
[ContentType]
public sealed class UIHealthBarsNode : UINode
{
    /// <summary>The template of one bar.</summary>
    public Template? barPrefab;

    private readonly Dictionary<HealthBar, UIHealthBar> bars = [];
    private Level? level;

    /// <summary>The registered healths and their bars on the canvas.</summary>
    public IReadOnlyDictionary<HealthBar, UIHealthBar> Bars => bars;

    public void AddBar(HealthBar bar)
    {
        if (bars.ContainsKey(bar) || barPrefab is null)
        {
            if (barPrefab is null)
            {
                Log.Error($"The health bars layer '{name}' has no bar template; no bar for '{bar.name}'.");
            }

            return;
        }

        var spawned = World.Spawn(barPrefab, transform);
        spawned.name = bar.sceneObject.name;
        var uiBar = spawned.GetComponent<UIHealthBar>();
        if (uiBar is null)
        {
            Log.Error($"The bar template '{barPrefab.name}' has no UIHealthBar; no bar for '{bar.name}'.");
            World.Destroy(spawned);
            return;
        }

        uiBar.Setup(bar);
        uiBar.Place();
        bars.Add(bar, uiBar);
    }

    public void RemoveBar(HealthBar bar)
    {
        if (!bars.Remove(bar, out var uiBar))
        {
            return;
        }

        var obj = uiBar.sceneObject;
        uiBar.Hide(() => World.Destroy(obj));
    }

    public void Clear()
    {
        foreach (var (_, uiBar) in bars)
        {
            World.Destroy(uiBar.sceneObject);
        }

        bars.Clear();
    }

    public override void Show(Action? callback)
    {
        callback?.Invoke();
        level ??= Level.Instance;
        if (level is not null)
        {
            level.OnDayStart -= Clear;
            level.OnDayStart += Clear;
        }
    }

    public override void Hide(Action? callback)
    {
        Clear();
        if (level is not null)
        {
            level.OnDayStart -= Clear;
        }

        callback?.Invoke();
    }
}
