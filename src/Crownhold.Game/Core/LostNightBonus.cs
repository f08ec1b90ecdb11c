namespace Crownhold.Game.Core;

/// <summary>The consolation of a lost night, before it is paid.</summary>
public readonly record struct LostNightBonus(int coins, int crowns);
