namespace Crownhold.Engine.Storage;

/// <summary>Where a settings store keeps its values durably.</summary>
public interface ISettingsBackend : IDisposable
{
    /// <summary>Every stored value (int, float or string) by key.</summary>
    IReadOnlyDictionary<string, object> LoadAll();

    /// <summary>Makes the changed values and deletions durable in one transaction.</summary>
    void Commit(IReadOnlyDictionary<string, object> changed, IReadOnlyCollection<string> deleted);
}
