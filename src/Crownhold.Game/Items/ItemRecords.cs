using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Crownhold.Engine.Storage;

namespace Crownhold.Game.Items;

/// <summary>
/// The saved shape of owned items: an InventoryItem is {"itemInfo":{"grade","level","count"},"sortId","prefabId"}
/// with fields in that order and no indentation; the inventory is an array of them, the equipment an
/// object from slot id to record. Reading is tolerant of missing or extra members; a record with a field of the wrong type is set aside.
/// </summary>
public static class ItemRecords
{
    // Written by hand so the saved shape never depends on what else the record types grow.
    public static string WriteInventory(IReadOnlyList<InventoryItem> items)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var item in items)
            {
                WriteRecord(writer, item);
            }

            writer.WriteEndArray();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static string WriteEquipment(IReadOnlyList<KeyValuePair<string, InventoryItem>> equipped)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (slotId, item) in equipped)
            {
                writer.WritePropertyName(slotId);
                WriteRecord(writer, item);
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteRecord(Utf8JsonWriter writer, InventoryItem item)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("itemInfo");
        writer.WriteNumber("grade", item.itemInfo.grade);
        writer.WriteNumber("level", item.itemInfo.level);
        writer.WriteNumber("count", item.itemInfo.count);
        writer.WriteEndObject();
        writer.WriteNumber("sortId", item.sortId);
        writer.WriteString("prefabId", item.prefabId);
        writer.WriteEndObject();
    }

    /// <summary>The highest grade an item can have.</summary>
    public const int MaxGrade = 4;

    /// <summary>Levels above this are not reachable in play; a saved one is brought down to it.</summary>
    public const int MaxLevel = 999;

    /// <summary>A stack larger than this is not reachable in play and would overflow when added to.</summary>
    public const int MaxCount = 1_000_000;

    /// <summary>Parses a saved inventory; false with the reason when the text is not an array of readable records.
    /// The records that could be read are still returned.</summary>
    public static bool TryReadInventory(string text, out List<InventoryItem> items, out string error)
    {
        var read = ReadInventory(text);
        items = read.items;
        error = read.error.Length > 0 ? read.error : read.setAside.Count > 0 ? read.setAside[0].reason : string.Empty;
        return error.Length == 0;
    }

    /// <summary>
    /// Parses a saved inventory record by record: a record with a field of the wrong type or out of
    /// the 32-bit range is set aside (its JSON kept with the reason), the others load, with grade,
    /// level and count brought into their ranges.
    /// </summary>
    public static ItemRecordsRead<List<InventoryItem>> ReadInventory(string text)
    {
        try
        {
            return ReadInventoryRecords(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Duplicate member names and the like surface while the parsed tree is walked.
            return new ItemRecordsRead<List<InventoryItem>>([]) { error = e.Message };
        }
    }

    private static ItemRecordsRead<List<InventoryItem>> ReadInventoryRecords(string text)
    {
        var result = new ItemRecordsRead<List<InventoryItem>>([]);
        if (!TryParse(text, out var node, out var parseError))
        {
            result.error = parseError;
            return result;
        }

        if (node is not JsonArray array)
        {
            result.error = "expected a JSON array of items";
            return result;
        }

        for (int i = 0; i < array.Count; i++)
        {
            var element = array[i];
            if (TryReadRecord(element, $"record {i.ToString(CultureInfo.InvariantCulture)}", result.clamped, out var item, out var why))
            {
                result.items.Add(item);
            }
            else
            {
                result.setAside.Add((element?.ToJsonString() ?? "null", $"record {i.ToString(CultureInfo.InvariantCulture)}: {why}"));
            }
        }

        return result;
    }

    /// <summary>Parses saved equipment (slot id → record) in its saved order. False with the reason when the
    /// text is not an object of records; the slots that did hold records are still returned.</summary>
    public static bool TryReadEquipment(string text, out List<KeyValuePair<string, InventoryItem>> equipped, out string error)
    {
        var read = ReadEquipment(text);
        equipped = read.items;
        error = read.error.Length > 0 ? read.error : read.setAside.Count > 0 ? read.setAside[0].reason : string.Empty;
        return error.Length == 0;
    }

    /// <summary>Parses saved equipment slot by slot, with the same rules as <see cref="ReadInventory"/>.</summary>
    public static ItemRecordsRead<List<KeyValuePair<string, InventoryItem>>> ReadEquipment(string text)
    {
        try
        {
            return ReadEquipmentRecords(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Duplicate member names and the like surface while the parsed tree is walked.
            return new ItemRecordsRead<List<KeyValuePair<string, InventoryItem>>>([]) { error = e.Message };
        }
    }

    private static ItemRecordsRead<List<KeyValuePair<string, InventoryItem>>> ReadEquipmentRecords(string text)
    {
        var result = new ItemRecordsRead<List<KeyValuePair<string, InventoryItem>>>([]);
        if (!TryParse(text, out var node, out var parseError))
        {
            result.error = parseError;
            return result;
        }

        if (node is not JsonObject obj)
        {
            result.error = "expected a JSON object of slots";
            return result;
        }

        foreach (var (slotId, value) in obj)
        {
            if (TryReadRecord(value, $"slot '{slotId}'", result.clamped, out var item, out var why))
            {
                result.items.Add(new(slotId, item));
            }
            else
            {
                result.setAside.Add(($"{{{JsonSerializer.Serialize(slotId)}:{value?.ToJsonString() ?? "null"}}}", $"slot '{slotId}': {why}"));
            }
        }

        return result;
    }

    /// <summary>
    /// Keeps text that could not be read under the first free key of baseKey + ".corrupt",
    /// ".corrupt-2", ".corrupt-3"... so an earlier copy is never overwritten; flushes; gives the key.
    /// </summary>
    public static string KeepAside(SettingsStore store, string baseKey, string text)
    {
        var key = baseKey + ".corrupt";
        for (int n = 2; store.HasKey(key); n++)
        {
            key = $"{baseKey}.corrupt-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        store.SetString(key, text);
        store.Flush();
        return key;
    }

    private static bool TryParse(string text, out JsonNode? node, out string error)
    {
        error = string.Empty;
        try
        {
            node = JsonNode.Parse(text);
            return true;
        }
        catch (JsonException e)
        {
            node = null;
            error = e.Message;
            return false;
        }
    }

    private static bool TryReadRecord(JsonNode? node, string where, List<string> clamped, out InventoryItem item, out string why)
    {
        item = new InventoryItem();
        if (node is not JsonObject record)
        {
            why = "not a JSON object";
            return false;
        }

        int grade = 0;
        int level = 0;
        int count = 0;
        if (record.TryGetPropertyValue("itemInfo", out var infoNode))
        {
            if (infoNode is not JsonObject info)
            {
                why = "'itemInfo' is not an object";
                return false;
            }

            if (!TryInt(info, "grade", ref grade, out why) || !TryInt(info, "level", ref level, out why) || !TryInt(info, "count", ref count, out why))
            {
                return false;
            }
        }

        int sortId = 0;
        if (!TryInt(record, "sortId", ref sortId, out why))
        {
            return false;
        }

        string prefabId = string.Empty;
        if (record.TryGetPropertyValue("prefabId", out var idNode))
        {
            if (idNode is not JsonValue idValue || idValue.GetValueKind() != JsonValueKind.String)
            {
                why = "'prefabId' is not text";
                return false;
            }

            prefabId = idValue.GetValue<string>();
        }

        item.prefabId = prefabId;
        item.sortId = sortId;
        item.itemInfo.grade = Clamp(grade, 0, MaxGrade, "grade", where, prefabId, clamped);
        item.itemInfo.level = Clamp(level, 0, MaxLevel, "level", where, prefabId, clamped);
        item.itemInfo.count = Clamp(count, 0, MaxCount, "count", where, prefabId, clamped);
        why = string.Empty;
        return true;
    }

    /// <summary>A missing member keeps its default; a present one must be a whole number that fits 32 bits.</summary>
    private static bool TryInt(JsonObject obj, string name, ref int value, out string why)
    {
        why = string.Empty;
        if (!obj.TryGetPropertyValue(name, out var node))
        {
            return true;
        }

        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i))
        {
            value = i;
            return true;
        }

        why = $"'{name}' is {node?.ToJsonString() ?? "null"}, not a whole number";
        return false;
    }

    private static int Clamp(int value, int min, int max, string name, string where, string prefabId, List<string> clamped)
    {
        int result = Math.Clamp(value, min, max);
        if (result != value)
        {
            clamped.Add($"Saved item {where} ({prefabId}): {name} {value.ToString(CultureInfo.InvariantCulture)} is out of range, using {result.ToString(CultureInfo.InvariantCulture)}");
        }

        return result;
    }
}
