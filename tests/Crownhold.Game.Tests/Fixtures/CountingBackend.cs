using Crownhold.Engine.Storage;

namespace Crownhold.Game.Tests.Fixtures;

/// <summary>A durable store that counts its commits; <see cref="durable"/> is what would survive a crash.</summary>
public sealed class CountingBackend : ISettingsBackend
{
    public readonly Dictionary<string, object> durable = new(StringComparer.Ordinal);

    public int commits;

    public IReadOnlyDictionary<string, object> LoadAll() => new Dictionary<string, object>(durable);

    public void Commit(IReadOnlyDictionary<string, object> changed, IReadOnlyCollection<string> deleted)
    {
        commits++;
        foreach (var (key, value) in changed)
        {
            durable[key] = value;
        }

        foreach (var key in deleted)
        {
            durable.Remove(key);
        }
    }

    public void Dispose()
    {
    }
}
