namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>What a replay found: whether every checksum matched, and where it first went its own way.</summary>
public sealed record ReplayResult(long frames, int checksumsMatched, int nightsEnded, string? divergence)
{
    public bool Matched => divergence is null;
}
