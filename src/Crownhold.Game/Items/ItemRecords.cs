using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crownhold.Game.Items;

/// <summary>
/// The saved shape of owned items: an InventoryItem is {"itemInfo":{"grade","level","count"},"sortId","prefabId"}
/// with fields in that order and no indentation; the inventory is an array of them, the equipment an
/// object from slot id to record. Reading is tolerant of missing or extra members but not of bad JSON.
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

    /// <summary>Parses a saved inventory; false with the reason when the text is not an array of records.</summary>
    public static bool TryReadInventory(string text, out List<InventoryItem> items, out string error)
    {
        items = [];
        error = string.Empty;
        try
        {
            var node = JsonNode.Parse(text);
            if (node is not JsonArray array)
            {
                error = "expected a JSON array of items";
                return false;
            }

            foreach (var element in array)
            {
                if (element is not JsonObject record)
                {
                    error = "an entry is not a JSON object";
                    return false;
                }

                items.Add(ReadRecord(record));
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = e.Message;
            items = [];
            return false;
        }
    }

    /// <summary>Parses saved equipment (slot id → record) in its saved order. False with the reason when the
    /// text is not an object of records; the slots that did hold records are still returned.</summary>
    public static bool TryReadEquipment(string text, out List<KeyValuePair<string, InventoryItem>> equipped, out string error)
    {
        equipped = [];
        error = string.Empty;
        try
        {
            var node = JsonNode.Parse(text);
            if (node is not JsonObject obj)
            {
                error = "expected a JSON object of slots";
                return false;
            }

            // A slot that does not hold a record is reported and skipped; the other slots still load.
            foreach (var (slotId, value) in obj)
            {
                if (value is not JsonObject record)
                {
                    error = $"slot '{slotId}' does not hold an item object";
                    continue;
                }

                equipped.Add(new(slotId, ReadRecord(record)));
            }

            return error.Length == 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            error = e.Message;
            equipped = [];
            return false;
        }
    }

    private static InventoryItem ReadRecord(JsonObject record)
    {
        var item = new InventoryItem();
        if (record["itemInfo"] is JsonObject info)
        {
            item.itemInfo.grade = ReadInt(info, "grade");
            item.itemInfo.level = ReadInt(info, "level");
            item.itemInfo.count = ReadInt(info, "count");
        }

        item.sortId = ReadInt(record, "sortId");
        item.prefabId = record["prefabId"] is JsonValue id && id.TryGetValue<string>(out var s) ? s : string.Empty;
        return item;
    }

    private static int ReadInt(JsonObject obj, string name) =>
        obj[name] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
}
