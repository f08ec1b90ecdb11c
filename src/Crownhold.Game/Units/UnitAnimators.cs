using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>What movement and attacks tell a unit's animation.</summary>
public interface IUnitAnimator
{
    /// <summary>Normalised walking speed: 0 standing, 1 or more full run.</summary>
    float Speed { get; set; }

    /// <summary>Plays the attack once over the locomotion.</summary>
    void Attack();

    /// <summary>Play speed of the locomotion.</summary>
    void SetTimeScale(float timeScale);
}

/// <summary>
/// The soldiers' animator. For now it keeps the values it is given (speed, play speed, battle
/// stance, attacks started); the blended clips come with the unit animation.
/// </summary>
[ContentType]
public sealed class UnitAnimatorPlayer : Component, IUnitAnimator
{
    public float Speed { get; set; }

    /// <summary>The soldier stands in battle stance.</summary>
    public bool BattleState { get; set; }

    public float TimeScale { get; private set; } = 1f;

    public int AttacksPlayed { get; private set; }

    public void Attack() => AttacksPlayed++;

    public void SetTimeScale(float timeScale) => TimeScale = timeScale;
}
