using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.UI;

/// <summary>
/// The world side of a health bar: sits on a unit or building that can be hit, relays its health to
/// the bar the health bars layer draws for it, and drops the bar when the owner dies.
/// </summary>
[ContentType]
public sealed class HealthBar : Component
{
    /// <summary>Width of the bar, canvas units.</summary>
    public float sizeX = 100f;

    /// <summary>Height of the bar, canvas units.</summary>
    public float sizeY = 12.5f;

    /// <summary>Colour of the health fill.</summary>
    public Color color = Color.white;

    /// <summary>Canvas offset of the bar from where the owner appears on screen.</summary>
    public Vector2 offset;

    private IDamagable? damagable;
    private Level? level;
    private bool listening;

    public event Action<HealthInfo>? OnHealthUpdate;

    public event Action? OnDeath;

    public float SizeX => sizeX;

    public float SizeY => sizeY;

    public Color Color => color;

    public Vector2 Offset => offset;

    /// <summary>The health this bar shows (found on the same object at the first set-up).</summary>
    public IDamagable? Damagable => damagable;

    /// <summary>Joins the health bars layer (once: a second call keeps the one bar).</summary>
    public void Setup()
    {
        damagable ??= GetComponent<IDamagable>();
        if (damagable is not null && !listening)
        {
            damagable.OnHealthUpdated += Damagable_OnHealthUpdated;
            damagable.OnDeath += Damagable_OnDeath;
            listening = true;
        }

        var ui = UIController.Instance;
        if (ui is not null && ui.HasNode<UIHealthBarsNode>())
        {
            ui.GetNode<UIHealthBarsNode>().AddBar(this);
        }
        else
        {
            enabled = false;
        }
    }

    protected override void Start()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += Setup;
        }
    }

    protected override void OnDisable()
    {
        if (level is not null)
        {
            level.OnNightStart -= Setup;
        }

        StopListening();
        RemoveFromLayer();
    }

    private void Damagable_OnHealthUpdated(HealthInfo info) => OnHealthUpdate?.Invoke(info);

    private void Damagable_OnDeath(DamageInfo damage)
    {
        OnDeath?.Invoke();
        enabled = false;
        StopListening();
        RemoveFromLayer();
    }

    private void StopListening()
    {
        if (damagable is not null && listening)
        {
            damagable.OnHealthUpdated -= Damagable_OnHealthUpdated;
            damagable.OnDeath -= Damagable_OnDeath;
        }

        listening = false;
    }

    private void RemoveFromLayer()
    {
        var ui = UIController.Instance;
        if (ui is not null && ui.HasNode<UIHealthBarsNode>())
        {
            ui.GetNode<UIHealthBarsNode>().RemoveBar(this);
        }
    }
}
