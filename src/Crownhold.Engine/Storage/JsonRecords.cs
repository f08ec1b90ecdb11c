/*
 * Converts records to JSON text and back through one shared options object. Its resolver runs
 * PublicFieldsInOrder when a type's contract is built, so the same choice of fields governs Write
 * and Read. Read turns parsing failures into a result, and TryRead only unpacks that result.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Crownhold.Engine.Storage;

/// <summary>
/// Saved records as JSON: the public fields of plain records by name, base class first, each class
/// in declaration order, without indentation. Reading goes by name: missing fields keep their
/// defaults and unknown ones are skipped; broken text yields a failure with the reason, never an
/// exception.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { PublicFieldsInOrder } },
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, options);

    public static JsonReadResult<T> Read<T>(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new(false, default, "the text is empty");
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(text, options);
            // The JSON literal null parses without an exception, so it needs its own failure.
            return value is null
                ? new(false, default, $"the text holds null, not a {typeof(T).Name}")
                : new(true, value, string.Empty);
        }
        catch (JsonException e)
        {
            return new(false, default, e.Message);
        }
        catch (NotSupportedException e)
        {
            return new(false, default, e.Message);
        }
    }

    public static bool TryRead<T>(string? text, out T value, out string error)
    {
        var result = Read<T>(text);
        // On failure this is the default, null for a reference type, so callers must check the
        // return value first.
        value = result.value!;
        error = result.error;
        return result.ok;
    }

    private static void PublicFieldsInOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        var order = new List<FieldInfo>();
        var chain = new Stack<Type>();
        // Walks from the derived type up; the stack then yields the base class first.
        for (var t = info.Type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        foreach (var t in chain)
        {
            order.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly));
        }

        // Runs backwards because RemoveAt shifts the later entries.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            // Compares token and module because a field reflected through a derived type does not
            // equal the same field taken from its declaring type. Properties that are not fields
            // get -1 and are removed.
            int at = property.AttributeProvider is FieldInfo f ? order.FindIndex(x => x.MetadataToken == f.MetadataToken && x.Module == f.Module) : -1;
            if (at < 0)
            {
                info.Properties.RemoveAt(i);
            }
            else
            {
                property.Order = at;
            }
        }
    }
}
