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

/// <summary>A saved integer. Writing it does not flush the store: it becomes durable with the next flush.</summary>
public sealed class IntInfo : DataInfo<int>
{
    public int defaultValue;

    public IntInfo(string id, int defaultValue)
        : base(id) => this.defaultValue = defaultValue;

    public int Value
    {
        get => Load();
        set => Save(value);
    }

    public override void Save(int value)
    {
        this.value = value;
        Store.SetInt(id, value);
    }

    public override int Load() => Store.GetInt(id, defaultValue);
}

/// <summary>A saved float. Every write flushes the whole store.</summary>
public sealed class FloatInfo : DataInfo<float>
{
    public float defaultValue;

    public FloatInfo(string id, float defaultValue)
        : base(id) => this.defaultValue = defaultValue;

    public float Value
    {
        get => Load();
        set => Save(value);
    }

    public override void Save(float value)
    {
        this.value = value;
        var store = Store;
        store.SetFloat(id, value);
        store.Flush();
    }

    public override float Load() => Store.GetFloat(id, defaultValue);
}

/// <summary>A saved string. Every write flushes the whole store.</summary>
public sealed class StringInfo : DataInfo<string>
{
    public string defaultValue;

    public StringInfo(string id, string defaultValue)
        : base(id)
    {
        this.defaultValue = defaultValue;
        value = defaultValue;
    }

    public string Value
    {
        get => Load();
        set => Save(value);
    }

    public override void Save(string value)
    {
        this.value = value;
        var store = Store;
        store.SetString(id, value);
        store.Flush();
    }

    public override string Load() => Store.GetString(id, defaultValue);
}
