/*
 * Keeps one string in the settings store under its id: Value reads the store afresh on each get,
 * falling back to defaultValue for a missing key, and each set goes through Save.
 */
namespace Crownhold.Game.Core;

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
