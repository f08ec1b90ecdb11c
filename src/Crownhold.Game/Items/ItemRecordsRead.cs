namespace Crownhold.Game.Items;

/// <summary>What reading saved item records gave: the readable records, the ones set aside with why, the fields brought into range.</summary>
public sealed class ItemRecordsRead<T>
{
    public ItemRecordsRead(T items) => this.items = items;

    public T items { get; }

    /// <summary>Why the whole text could not be read (empty when it could).</summary>
    public string error { get; set; } = string.Empty;

    /// <summary>Records that could not be read: their JSON and the reason.</summary>
    public List<(string json, string reason)> setAside { get; } = [];

    /// <summary>One line per field brought into its range.</summary>
    public List<string> clamped { get; } = [];
}
