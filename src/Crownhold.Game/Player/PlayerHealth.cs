using System.Globalization;
using Crownhold.Engine.Core;
using Crownhold.Game.Units;

namespace Crownhold.Game.Player;

/// <summary>
/// The king's health: an ordinary health marked as the king's, whose maximum grows with the armour
/// he wears. Every change of the armour heals him fully.
/// </summary>
[ContentType]
public sealed class PlayerHealth : UnitHealth
{
    private readonly Dictionary<object, float> mods = [];

    /// <summary>Sets the owner's extra maximum health, replacing an earlier one.</summary>
    public void AddMod(object owner, float addAmount)
    {
        mods[owner] = addAmount;
        Log.Debug("Add health: " + addAmount.ToString(CultureInfo.InvariantCulture));
        UpdateMaxHealth();
    }

    public void RemoveMod(object owner)
    {
        mods.Remove(owner);
        Log.Debug("Remove health");
        UpdateMaxHealth();
    }

    /// <summary>Maximum = the authored health plus every bonus; the king is healed to it.</summary>
    public void UpdateMaxHealth()
    {
        float sum = 0f;
        foreach (var value in mods.Values)
        {
            sum += value;
        }

        maxHealth = defaultHealth + sum;
        Log.Debug("Max health: " + maxHealth.ToString(CultureInfo.InvariantCulture));
        currentHealth = maxHealth;
    }
}
