/*
 * Converts between JSON text and typed values through two shared option sets that differ only in
 * indentation. A single value goes straight to the serializer, while an array is parsed into a
 * document first so that each element is converted on its own and a bad row costs only that row.
 * The exception kinds listed in the catch filters are logged and replaced by a default, an empty
 * array or minimal JSON text. Both option sets carry the two nested converters, which accept whole
 * numbers written with a fraction part.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tovabell.Engine;

/// <summary>
/// Reads and writes plain data records (public fields, case-sensitive names).
/// Bad input is logged and gives defaults, so a broken data file can't stop the game.
/// </summary>
public static class Json
{
    /// <summary>
    /// FromJsonArray looks this key up with exact case and ToJsonArray writes it, so changing it
    /// makes existing wrapped files read as empty arrays.
    /// </summary>
    private const string ArrayKey = "array";

    /// <summary>
    /// Built once and shared because the serializer caches type metadata per options instance.
    /// Reading always uses Compact, since indentation matters only for output.
    /// </summary>
    private static readonly JsonSerializerOptions Compact = CreateOptions(false);
    private static readonly JsonSerializerOptions Pretty = CreateOptions(true);

    /// <summary>
    /// JsonDocument.Parse takes its own options, so the comma and comment rules of CreateOptions
    /// are repeated here. Keep both in step, or a file could load through FromJson and be refused
    /// by FromJsonArray.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static T? FromJson<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning($"Json: empty text where a {typeof(T).Name} was expected; using defaults.");
            return default;
        }
        try
        {
            // The text "null" is valid JSON and gives null for a reference type without a warning.
            return JsonSerializer.Deserialize<T>(json, Compact);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Json: could not read {typeof(T).Name} ({ex.Message}); using defaults.");
            return default;
        }
    }

    /// <summary>Reads <c>{"array":[...]}</c> or a bare array. Unreadable items are skipped with a warning.</summary>
    public static T[] FromJsonArray<T>(string json)
    {
        var typeName = typeof(T).Name;
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning($"Json: empty text where a {typeName} array was expected; using an empty array.");
            return [];
        }

        try
        {
            // The elements read from the document's memory, so they must be converted before it is
            // disposed on leaving this block.
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            var root = doc.RootElement;
            JsonElement array;
            if (root.ValueKind == JsonValueKind.Array)
                array = root;
            else if (root.ValueKind == JsonValueKind.Object
                     && root.TryGetProperty(ArrayKey, out var inner)
                     && inner.ValueKind == JsonValueKind.Array)
                array = inner;
            else
            {
                Log.Warning($"Json: no \"{ArrayKey}\" list where a {typeName} array was expected; using an empty array.");
                return [];
            }

            // The length is only an upper bound. [1, 2.5, 3] read as int gives {1, 3}, so
            // positions in the result can differ from those in the file.
            var items = new List<T>(array.GetArrayLength());
            var index = 0;
            foreach (var element in array.EnumerateArray())
            {
                if (TryReadItem<T>(element, index, out var item)) items.Add(item);
                // Skipped items count too, so a warning names the zero-based position in the file.
                index++;
            }
            return items.ToArray();
        }
        catch (JsonException ex)
        {
            // Parse checks the whole text before any item is read, so one syntax error costs the
            // entire array.
            Log.Warning($"Json: could not read {typeName} array ({ex.Message}); using an empty array.");
            return [];
        }
    }

    public static string ToJson(object? value, bool pretty = false)
    {
        try
        {
            // Serializing by runtime type includes members that a static type of object would
            // hide. Null has no runtime type and is written directly.
            return value == null ? "null" : JsonSerializer.Serialize(value, value.GetType(), pretty ? Pretty : Compact);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Json: could not write {value!.GetType().Name} ({ex.Message}).");
            return "null";
        }
    }

    public static string ToJsonArray<T>(IEnumerable<T> items, bool pretty = false)
    {
        try
        {
            // Copying inside the try lets the filter below also cover a lazy sequence that throws
            // while enumerated. Items are typed as T here, whereas ToJson goes by the runtime type
            // of its value.
            var wrapper = new Dictionary<string, T[]> { [ArrayKey] = items?.ToArray() ?? [] };
            return JsonSerializer.Serialize(wrapper, pretty ? Pretty : Compact);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Json: could not write {typeof(T).Name} array ({ex.Message}).");
            // Keeps the wrapped shape, so FromJsonArray reads it back as an empty array.
            return "{\"" + ArrayKey + "\":[]}";
        }
    }

    /// <summary>
    /// On false, item is only a default placeholder and must not be used.
    /// </summary>
    private static bool TryReadItem<T>(JsonElement element, int index, out T item)
    {
        try
        {
            var value = element.Deserialize<T>(Compact);
            if (value != null)
            {
                item = value;
                return true;
            }
            // A null row would only fail later, far from the data file.
            Log.Warning($"Json: item {index} of a {typeof(T).Name} array is null; skipped.");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Json: item {index} of a {typeof(T).Name} array could not be read ({ex.Message}); skipped.");
        }
        item = default!;
        return false;
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        // The serializer ignores public fields unless IncludeFields is set, so without it
        // field-only records would come back with defaults.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            // JSON can't hold NaN or infinity; write their names instead of failing the whole file.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = indented,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        // Tools often export whole numbers as 3.0; take those for int fields.
        options.Converters.Add(new WholeNumberInt32Converter());
        options.Converters.Add(new WholeNumberInt64Converter());
        // Must come last: converters can't be added afterwards, and this call throws if no
        // TypeInfoResolver is set.
        options.MakeReadOnly();
        return options;
    }

    private sealed class WholeNumberInt32Converter : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                if (reader.TryGetInt32(out var i)) return i;
                // 3.0 fails TryGetInt32 but passes here as 3. 3.5 fails the Floor test, and 3e9 is
                // whole but above 2147483647, so both are refused.
                if (reader.TryGetDouble(out var d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
                    return (int)d;
            }
            // A JsonException is what the callers' filters expect. In FromJson it discards the
            // whole value, in TryReadItem just the one item.
            throw new JsonException($"{Describe(ref reader)} is not a whole number that fits an int.");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value);
    }

    private sealed class WholeNumberInt64Converter : JsonConverter<long>
    {
        public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                // Trying the exact parse first matters above 2^53, where doubles skip integers:
                // 9007199254740993 is kept, but 9007199254740993.0 goes through double and becomes
                // 9007199254740992.
                if (reader.TryGetInt64(out var l)) return l;
                // 2^63 itself is a double in range but not a long, hence the strict upper bound.
                if (reader.TryGetDouble(out var d) && Math.Floor(d) == d && d >= long.MinValue && d < 9223372036854775808.0)
                    return (long)d;
            }
            throw new JsonException($"{Describe(ref reader)} is not a whole number that fits a long.");
        }

        public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value);
    }

    /// <summary>
    /// Shows a number as the file spells it, such as 3.50, and anything else by token kind, such as
    /// "A String value".
    /// </summary>
    private static string Describe(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number
            ? System.Text.Encoding.UTF8.GetString(reader.ValueSpan)
            : $"A {reader.TokenType} value";
}
