/*
 * Ties one float to an id in the store; Value only forwards to Load and Save, so both routes
 * behave alike.
 */
namespace Crownhold.Game.Core;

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

    /// <summary>
    /// Asks the store on every call and ignores the value field that Save sets.
    /// </summary>
    public override float Load() => Store.GetFloat(id, defaultValue);
}
