/*
 * Keeps a unit's hit points and turns each hit into feedback, events and, at zero, death.
 * TakeDamage is the way in: it lowers currentHealth, bounces the body and raises OnDamage and
 * OnHealthUpdated, then either ends in OnDeath or goes on to the shove and the colour flash.
 * Update heals over time once regenerationTimer, which every accepted hit rewinds, has run out.
 * RestoreHealth refills health and revives; for the king it also answers the level's win and
 * revive events between Awake and OnDestroy. Awake has to run first, since it fills the health
 * values and picks the material that flashes.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Physics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Core;
using Crownhold.Game.Fx;
using Crownhold.Game.Player;
using Crownhold.Game.UI;

namespace Crownhold.Game.Units;

/// <summary>
/// The health of a unit (and, through the king's health, of the king): takes blows, flashes,
/// bounces, is shoved, regenerates at night and reports damage, health changes and death.
/// </summary>
[ContentType]
public class UnitHealth : Component, IDamagable, ITargetable, IUnitComponent
{
    /// <summary>
    /// Path searched from the unit's own transform; a model without it still chars in BurnEffect
    /// but gets no fire trail.
    /// </summary>
    public static readonly string BurnTrailBone = "model_pivot/mixamorig:Hips";

    public float defaultHealth = 100f;

    /// <summary>Authored but not used.</summary>
    public float pushForce = 5f;

    /// <summary>The body whose colour flashes.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>The body's normal material.</summary>
    public Material? material;

    /// <summary>Authored but not used.</summary>
    public Material? deadMaterial;

    /// <summary>Seconds the flash colour is held.</summary>
    public float timeColorImpact = 0.1f;

    public Color impactColor = Color.white;

    /// <summary>The colour the body settles to at death.</summary>
    public Color deadColor = Color.white;

    /// <summary>This is the king's health.</summary>
    public bool isPlayer;

    public bool shakeCameraOnDamage;

    /// <summary>Health may drop to zero and below without dying.</summary>
    public bool godMode;

    /// <summary>Local position of the aim pivot.</summary>
    public Vector3 centerOffset = new(0f, 0.5f, 0f);

    public bool regeneration;

    /// <summary>Seconds without damage before healing starts.</summary>
    public float regenerationStartDelay;

    /// <summary>Health per second.</summary>
    public float regenerationSpeed;

    /// <summary>Scale factor of the hit bounce.</summary>
    public float onDamageBounceScale = 1.2f;

    /// <summary>While set, <see cref="RestoreHealth"/> does nothing.</summary>
    public Unit? unit;

    protected bool isAlive = true;
    /// <summary>
    /// Not clamped at zero: with 10 left, a hit of 25 leaves -15, and OnHealthUpdated reports that
    /// number.
    /// </summary>
    protected float currentHealth;
    protected float maxHealth;
    private Material? currentMaterial;
    /// <summary>
    /// Read once in Awake, before any flash has tinted the material, so that later flashes can
    /// start from and return to the normal colour.
    /// </summary>
    private Color startColor;
    private float regenerationTimer;
    private NavigationAgent? agent;
    private TweenHandle bounceSequence;
    /// <summary>
    /// Negative means not measured yet; Bounce reads the model's scale at the first hit and keeps
    /// it.
    /// </summary>
    private float startScale = -1f;
    private Action? warpOnShove;

    public event Action<DamageInfo>? OnDamage;

    public event Action<HealthInfo>? OnHealthUpdated;

    public event Action<DamageInfo>? OnDeath;

    public bool IsAlive => isAlive;

    public bool IsValidTarget => isAlive;

    public float CurrentHealth => currentHealth;

    public float MaxHealth => maxHealth;

    public bool OnlyActiveWhenAlive => true;

    /// <summary>
    /// A dead unit answers with the world origin, so check IsValidTarget before aiming at this
    /// point.
    /// </summary>
    public Vector3 WorldPivot => isAlive ? transform.TransformPoint(centerOffset) : Vector3.Zero;

    public Transform Transform => transform;

    protected override void Awake()
    {
        agent = GetComponent<NavigationAgent>();
        // Set here and not left to RestoreHealth, which returns at once when unit is assigned.
        currentHealth = maxHealth = defaultHealth;
        RestoreHealth();
        if (meshRenderer is not null && material is not null)
        {
            meshRenderer.sharedMaterial = material;
            currentMaterial = meshRenderer.material;
            startColor = currentMaterial!.color;
        }

        if (isPlayer && Level.Instance is { } level)
        {
            level.OnPlayerWin += RestoreHealth;
            level.OnPlayerRevive += Level_OnPlayerRevive;
            GetComponent<HealthBar>()?.Setup();
        }
    }

    protected override void OnDestroy()
    {
        // Mirrors the subscriptions in Awake; without it the level's events would go on calling a
        // destroyed component.
        if (isPlayer && Level.Instance is { } level)
        {
            level.OnPlayerWin -= RestoreHealth;
            level.OnPlayerRevive -= Level_OnPlayerRevive;
        }
    }

    // The king stands up again with his bar back on the night HUD.
    private void Level_OnPlayerRevive()
    {
        if (GetComponent<HealthBar>() is { } bar)
        {
            bar.enabled = true;
            bar.Setup();
        }

        RestoreHealth();
    }

    /// <summary>
    /// Raises no OnHealthUpdated, so listeners to that event do not learn of the refill. The
    /// material is assigned again only on a return from death, because the fatal flash left
    /// deadColor on the one in use.
    /// </summary>
    public void RestoreHealth()
    {
        if (unit is not null)
        {
            return;
        }

        currentHealth = maxHealth;
        if (!isAlive && meshRenderer is not null && material is not null)
        {
            meshRenderer.sharedMaterial = material;
            currentMaterial = meshRenderer.material;
        }

        isAlive = true;
    }

    public virtual void TakeDamage(DamageInfo damage, Vector3 direction, bool isGetColorImpact)
    {
        if (!isAlive)
        {
            return;
        }

        currentHealth -= damage.damage;
        if (shakeCameraOnDamage)
        {
            CameraController.Instance?.Shake(0.1f, 0.1f, 10);
        }

        Bounce();
        regenerationTimer = regenerationStartDelay;
        // A fatal hit raises OnDamage, OnHealthUpdated and OnDeath in that order; the first two
        // come before the death check, so their listeners may see health at or below zero on a
        // unit still marked alive.
        OnDamage?.Invoke(damage);
        OnHealthUpdated?.Invoke(new HealthInfo(maxHealth, currentHealth));
        if (currentHealth <= 0f && !godMode)
        {
            ColorImpact(deadColor);
            // Listeners run while isAlive is still true, so WorldPivot gives them the real aim
            // point and not the origin. PlayerDead is called after the flag has dropped.
            OnDeath?.Invoke(damage);
            isAlive = false;
            if (isPlayer)
            {
                Level.Instance?.PlayerDead();
            }

            // Leaving here keeps a dead body from being shoved, and keeps the flash below from
            // replacing the fade to deadColor.
            return;
        }

        if (damage.impact)
        {
            // The tween moves the transform directly, so the agent is warped along at each step to
            // stay with it. The delegate is built once and reused for later shoves.
            warpOnShove ??= () => agent?.Warp(transform.position);
            transform.TweenPosition(transform.position + damage.force, 0.1f).SetLink(this).OnUpdate(warpOnShove).SetRecyclable();
        }

        if (isPlayer || isGetColorImpact)
        {
            ColorImpact(startColor);
        }
    }

    /// <summary>Flashes the body: impact colour over 0.1 s, held, then the given colour over 0.1 s.</summary>
    public void ColorImpact(Color resetColor)
    {
        if (currentMaterial is not { } m)
        {
            return;
        }

        // A hit may arrive in the middle of a flash. Putting the normal colour back and killing
        // the tweens on this material lets the new flash start clean, with no older one writing to
        // the same colour.
        m.color = startColor;
        Tween.Kill(m);
        Tween.Sequence()
            .Append(ColorTween(m, Material.BaseColor, impactColor, 0.1f))
            .AppendInterval(timeColorImpact)
            .Append(ColorTween(m, Material.BaseColor, resetColor, 0.1f))
            .SetTarget(m)
            .SetRecyclable();
    }

    /// <summary>Chars the whole body and lights a fire trail on its hips.</summary>
    public void BurnEffect()
    {
        var black = new Color(0f, 0f, 0f, 1f);
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var m in r.materials)
            {
                ColorTween(m, Material.BaseColor, new Color(0.2f, 0.2f, 0.2f, 1f), 0.3f);
                ColorTween(m, Material.EmissionColor, black, 0.3f);
                ColorTween(m, Material.RimColor, black, 0.3f);
            }
        }

        if (transform.Find(BurnTrailBone) is { } hips)
        {
            EffectsManager.Instance?.SpawnFireTrail(hips);
        }
    }

    public Vector3 GetLocalAimPosition()
    {
        // Picks a random point around the capsule's centre so that shots do not all strike one
        // spot. With radius 0.4 and height 2, x and z stay within 0.2 and y within 0.5 of the
        // centre. The result is local; LocalToWorldAimPosition converts it when needed, so it can
        // follow a moving unit.
        if (GetComponent<Collider>() is CapsuleCollider capsule)
        {
            var rng = Rng.Shared;
            float r = capsule.radius;
            float h = capsule.height;
            float x = rng.Range(-r / 2f, r / 2f);
            float y = rng.Range(-h / 4f, h / 4f);
            float z = rng.Range(-r / 2f, r / 2f);
            return capsule.center + new Vector3(x, y, z);
        }

        return centerOffset;
    }

    public Vector3 LocalToWorldAimPosition(Vector3 local) => transform.TransformPoint(local);

    protected override void Update()
    {
        if (!regeneration || !isAlive || currentHealth > maxHealth)
        {
            return;
        }

        // Daytime blocks both the healing and the countdown below. With no level at all the
        // pattern does not match, and regeneration runs.
        if (Level.Instance is { IsNight: false })
        {
            return;
        }

        if (regenerationTimer > 0f)
        {
            regenerationTimer -= Time.deltaTime;
            return;
        }

        // At 5 health per second and a 0.02 s frame this adds 0.1, and 99.95 of 100 stops at
        // exactly 100. At full health the sum is capped to the same value, so no event is raised.
        float healed = MathF.Min(currentHealth + (regenerationSpeed * Time.deltaTime), maxHealth);
        if (healed != currentHealth)
        {
            currentHealth = healed;
            OnHealthUpdated?.Invoke(new HealthInfo(maxHealth, currentHealth));
        }
    }

    /// <summary>A colour of the material towards a colour; the tween is recycled once it ends, so do not keep it.</summary>
    internal static Tweener<Color> ColorTween(Material m, string property, Color to, float duration) =>
        Tween.To(m, MaterialColor.Of(property), to, duration).SetRecyclable();

    private void Bounce()
    {
        if (transform.childCount == 0)
        {
            return;
        }

        var body = transform.GetChild(0);
        if (startScale < 0f)
        {
            startScale = body.localScale.X;
        }

        // Completing the running bounce first puts the body back at its resting scale, so quick
        // hits do not pile up. With a scale of 1 and a factor of 1.2 it grows to 1.2 in 0.03 s and
        // settles back in 0.2 s.
        bounceSequence.Kill(complete: true);
        bounceSequence = Tween.Sequence()
            .Append(body.TweenScale(startScale * onDamageBounceScale, 0.03f).SetRecyclable())
            .Append(body.TweenScale(startScale, 0.2f).SetEase(Ease.OutCubic).SetRecyclable())
            .SetRecyclable()
            .handle;
    }
}
