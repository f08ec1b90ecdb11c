using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Buildings;

/// <summary>
/// A building's health and its face as a target: it grows with the level, is full again at every day
/// start, and its death turns the building and its kind components to ruins.
/// </summary>
[ContentType]
public sealed class BuildingHealth : Component, IDamagable, ITargetable
{
    public Building? building;

    /// <summary>Health per level step.</summary>
    public float defaultHealth = 50f;

    /// <summary>Authored but not used.</summary>
    public float healthScale = 1.5f;

    private IBuildable[] buildables = [];
    private float currentHealth;
    private float maxHealth;
    private bool isAlive;
    private Level? level;

    public event Action<HealthInfo>? OnHealthUpdated;

    public event Action<DamageInfo>? OnDeath;

    public event Action<DamageInfo>? OnDamage;

    public bool IsAlive => isAlive;

    public float MaxHealth => maxHealth;

    public float CurrentHealth => currentHealth;

    public Vector3 WorldPivot => transform.position;

    public Transform Transform => transform;

    public void UpdatedBuildingHealth()
    {
        int buildingLevel = building?.BuildingLevel ?? 0;
        maxHealth = currentHealth = defaultHealth * (buildingLevel + 1);
        isAlive = buildingLevel > 0;
    }

    public void ReviveBuilding() => UpdatedBuildingHealth();

    public void TakeDamage(DamageInfo damage, Vector3 direction, bool isGetColorImpact)
    {
        OnDamage?.Invoke(damage);
        currentHealth -= damage.damage;
        if (currentHealth <= 0f && isAlive)
        {
            isAlive = false;
            OnDeath?.Invoke(damage);
            foreach (var buildable in buildables)
            {
                buildable.BuildingDead(damage);
            }
        }

        OnHealthUpdated?.Invoke(new HealthInfo(maxHealth, currentHealth));
    }

    /// <summary>A random point inside the current level model's box; the pivot when the level has no model.</summary>
    public Vector3 GetLocalAimPosition()
    {
        var renderer = CurrentModelRenderer();
        if (renderer is null)
        {
            return Vector3.Zero;
        }

        var extents = renderer.bounds.extents;
        var rng = Rng.Shared;
        return new Vector3(rng.Range(-extents.X, extents.X), rng.Range(-extents.Y, extents.Y), rng.Range(-extents.Z, extents.Z));
    }

    public Vector3 LocalToWorldAimPosition(Vector3 local) => transform.TransformPoint(local);

    protected override void Awake()
    {
        // The building may read its saved level after this; the first frame sets the health again.
        UpdatedBuildingHealth();
        level = Level.Instance;
        if (level is not null)
        {
            level.OnDayStart += UpdatedBuildingHealth;
        }

        buildables = GetComponents<IBuildable>();
    }

    protected override void Start() => UpdatedBuildingHealth();

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnDayStart -= UpdatedBuildingHealth;
        }
    }

    private MeshRenderer? CurrentModelRenderer()
    {
        if (building is null)
        {
            return null;
        }

        int index = building.BuildingLevel;
        var models = building.Buildings;
        return index >= 0 && index < models.Count ? models[index].GetComponentInChildren<MeshRenderer>(includeInactive: true) : null;
    }
}
