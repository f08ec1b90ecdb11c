namespace Crownhold.Game.Core;

/// <summary>What a decided night's result screen shows for the two currencies.</summary>
public readonly record struct NightResult(int coins, int crowns);
