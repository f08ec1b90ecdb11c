using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Player;

namespace Crownhold.Game.Units;

/// <summary>
/// A weapon's charged ability: energy fills by one per second; when it is full the weapon's next
/// attack casts the ability instead of its ordinary shot. Every night starts with no energy.
/// </summary>
public abstract class WeaponAbility : Component
{
    public float energyRequired = 5f;

    protected PlayerMovement? movement;
    protected float energy;
    protected bool charged;
    private Level? level;

    /// <summary>How full the ability is, 0 to 1.</summary>
    public float Charge => energy / energyRequired;

    public float Energy => energy;

    public bool Charged => charged;

    public virtual bool IsCanCastAbility() => energyRequired <= energy;

    /// <summary>Called once when the energy becomes full.</summary>
    public virtual void OnCharged()
    {
    }

    public virtual void CastAbility(CastInfo info) => charged = false;

    protected override void Awake()
    {
        movement = GetComponentInParent<PlayerMovement>();
        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += EmptyEnergy;
        }
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnNightStart -= EmptyEnergy;
        }
    }

    protected override void Update()
    {
        if (energy >= energyRequired)
        {
            return;
        }

        energy += Time.deltaTime;
        if (energy >= energyRequired)
        {
            if (!charged)
            {
                OnCharged();
                charged = true;
            }

            energy = MathF.Min(energy, energyRequired);
        }
    }

    private void EmptyEnergy() => energy = 0f;
}
