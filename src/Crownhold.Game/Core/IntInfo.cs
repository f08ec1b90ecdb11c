namespace Crownhold.Game.Core;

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
