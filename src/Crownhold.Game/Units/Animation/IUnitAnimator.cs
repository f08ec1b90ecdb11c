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
