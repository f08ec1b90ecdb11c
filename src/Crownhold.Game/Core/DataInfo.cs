using Crownhold.Engine.Core;
using Crownhold.Engine.Storage;

namespace Crownhold.Game.Core;

/// <summary>
/// One saved value: a settings-store key with a default. Reads always go to the store, so two values
/// with the same key agree and a write is read back at once.
/// </summary>
public abstract class DataInfo<T>
{
    /// <summary>The settings-store key.</summary>
    public string id;

    /// <summary>The last value written through this object; nothing reads it back.</summary>
    public T value = default!;

    protected DataInfo(string id) => this.id = id;

    /// <summary>The store of the running game.</summary>
    protected static SettingsStore Store =>
        EngineRuntime.Current?.settings ?? throw new InvalidOperationException("Saved values need a running engine.");

    public abstract void Save(T value);

    public abstract T Load();
}
