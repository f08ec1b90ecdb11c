namespace Crownhold.Game.Units;

/// <summary>A health's maximum and current value, as reported on every change.</summary>
public struct HealthInfo
{
    public float maxHealth;
    public float currentHealth;

    public HealthInfo(float maxHealth, float currentHealth)
    {
        this.maxHealth = maxHealth;
        this.currentHealth = currentHealth;
    }
}
