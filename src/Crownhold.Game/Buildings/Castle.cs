using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>The king's castle: its fall loses the night, and its attacks are announced to the UI.</summary>
[ContentType]
public sealed class Castle : SingletonComponent<Castle>, IBuildable
{
    /// <summary>Seconds without damage after which the castle no longer counts as under attack.</summary>
    public const float AttackTimeout = 2f;

    public Building? building;

    /// <summary>Authored for the tutorial; the castle does not read it.</summary>
    public Component? tutorialTrigger;

    public BuildingHealth? buildingHealth;

    private bool attacked;
    private float attackedTimer;

    public event Action? OnBeingAttack;

    public event Action? OnAttackStop;

    public bool IsAttacked => attacked;

    public void BuildingDead(DamageInfo damage) => Level.Instance?.LevelLose();

    protected override void Awake()
    {
        if (buildingHealth is not null)
        {
            buildingHealth.OnDamage += Health_OnDamage;
        }
    }

    protected override void OnDestroy()
    {
        if (buildingHealth is not null)
        {
            buildingHealth.OnDamage -= Health_OnDamage;
        }
    }

    protected override void Update()
    {
        if (!attacked)
        {
            return;
        }

        attackedTimer -= Time.deltaTime;
        if (attackedTimer <= 0f)
        {
            attacked = false;
            OnAttackStop?.Invoke();
        }
    }

    private void Health_OnDamage(DamageInfo damage)
    {
        attackedTimer = AttackTimeout;
        if (!attacked)
        {
            OnBeingAttack?.Invoke();
        }

        attacked = true;
    }
}
