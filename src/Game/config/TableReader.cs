using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace MergeDefense.config;

/// <summary>
/// Reads a table (or map) text into its holder record, filling public fields by their exact names.
/// Members the text lacks keep the record's defaults; members the record lacks are ignored.
/// Tables are shipped files and still untrusted: anything malformed comes back as one
/// <see cref="TableFormatException"/> that names the place, never as another exception.
/// </summary>
/// <remarks>
/// Leniency where it cannot change a value's meaning: a whole number written as 3.0 fills an int,
/// a JSON null fills a field with its empty value (0, false, "", an empty list), comments and trailing
/// commas are skipped. A fraction for an int (3.5), a number out of range, a string where a number
/// belongs, or a null row inside a list are errors: guessing there would hide a broken table.
/// </remarks>
public static class TableReader
{
    static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The holder read from <paramref name="json"/>; none for a missing or blank text (the caller logs).</summary>
    /// <exception cref="TableFormatException">the text is not a well-formed table of this holder</exception>
    public static T? Parse<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new TableFormatException($"{typeof(T).Name}: the text holds null, not a table object");
        }
        catch (JsonException e)
        {
            throw new TableFormatException(Describe<T>(e), e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException
                                      or FormatException or OverflowException)
        {
            throw new TableFormatException($"{typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// A whole table file: as <see cref="Parse{T}"/>, and the text must have the holder's shape: a JSON object whose
    /// every list member is there, as a list, with at least one row. Valid JSON of another shape (<c>{"rows": []}</c>)
    /// would otherwise read as an empty table and leave the game running without its data.
    /// </summary>
    /// <exception cref="TableFormatException">the text is not a well-formed, non-empty table of this holder</exception>
    public static T? ParseTable<T>(string? json) where T : class
    {
        T? table = Parse<T>(json);
        if (table == null) return null;
        using var doc = JsonDocument.Parse(json!, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new TableFormatException($"{typeof(T).Name}: the text holds {doc.RootElement.ValueKind}, not a table object");
        foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            bool isList = field.FieldType.IsSZArray || (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>));
            if (!isList) continue;
            if (!doc.RootElement.TryGetProperty(field.Name, out var member) || member.ValueKind != JsonValueKind.Array)
                throw new TableFormatException($"{typeof(T).Name}: the table has no \"{field.Name}\" list");
            if (member.GetArrayLength() == 0)
                throw new TableFormatException($"{typeof(T).Name}: the \"{field.Name}\" list has no rows");
        }

        return table;
    }

    static string Describe<T>(JsonException e)
    {
        // The serializer's own messages already carry the path; ours from the converters do not.
        string where = e.Path is null ? "" : $" (at {e.Path}, line {(e.LineNumber ?? 0) + 1})";
        string message = e.Message.Contains("Path:", StringComparison.Ordinal) ? e.Message : e.Message + where;
        return $"{typeof(T).Name}: {message}";
    }

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            MaxDepth = 32,
        };
        options.Converters.Add(new WholeNumberConverter());
        options.Converters.Add(new FiniteFloatConverter());
        options.Converters.Add(new NullAsFalseConverter());
        options.Converters.Add(new NullAsEmptyStringConverter());
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NullListAsEmpty } };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// A list or array member given as null reads as empty, so rows never hold a null list; a null entry
    /// inside one is an error rather than a hole that a lookup would trip over later.
    /// </summary>
    static void NullListAsEmpty(JsonTypeInfo typeInfo)
    {
        foreach (JsonPropertyInfo property in typeInfo.Properties)
        {
            Type type = property.PropertyType;
            bool isList = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
            if (!(isList || type.IsSZArray) || property.Set is not { } set) continue;
            property.Set = (owner, value) =>
            {
                if (value is System.Collections.IList list)
                {
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is null) throw new JsonException($"entry {i} of the list is null");
                }
                else
                {
                    value = Activator.CreateInstance(type, isList ? [] : [0]);
                }
                set(owner, value);
            };
        }
    }

    sealed class WholeNumberConverter : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return 0;
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"expected a whole number, found {Token(reader)}");
            if (reader.TryGetInt32(out int value)) return value;
            if (reader.TryGetDouble(out double d) && double.IsFinite(d) && Math.Floor(d) == d
                && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
            throw new JsonException($"expected a whole number in the 32-bit range, found {Token(reader)}");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value);
    }

    sealed class FiniteFloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return 0f;
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"expected a number, found {Token(reader)}");
            if (reader.TryGetSingle(out float value) && float.IsFinite(value)) return value;
            throw new JsonException($"number out of range, found {Token(reader)}");
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value);
    }

    sealed class NullAsFalseConverter : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False or JsonTokenType.Null => false,
                _ => throw new JsonException($"expected true or false, found {Token(reader)}"),
            };

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) =>
            writer.WriteBooleanValue(value);
    }

    sealed class NullAsEmptyStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString() ?? "",
                _ => throw new JsonException($"expected a text, found {Token(reader)}"),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value);
    }

    /// <summary>The offending token for a message, cut short: a broken table may hold a huge text.</summary>
    static string Token(Utf8JsonReader reader)
    {
        string kind = reader.TokenType.ToString().ToLowerInvariant();
        if (reader.TokenType is not (JsonTokenType.Number or JsonTokenType.String)) return kind;
        ReadOnlySpan<byte> raw = reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan;
        string text = System.Text.Encoding.UTF8.GetString(raw[..Math.Min(raw.Length, 40)]);
        return $"{kind} {text}{(raw.Length > 40 ? "…" : "")}";
    }
}
