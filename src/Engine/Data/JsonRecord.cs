using System.Buffers;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stackyard.Engine.Data;

/// <summary>
/// JSON texts of saved records: compact, public fields in declared order, a null string written as "",
/// missing keys keep the record's defaults (for a record read through its constructor: empty lists and
/// strings), unknown keys are ignored, and a text that does not parse is an error the caller handles.
/// </summary>
public static class JsonRecord
{
    static readonly JsonSerializerOptions Options = CreateOptions();
    // Writes the same text without making the serializer's stack of frames anew for every record with a list.
    static readonly JsonSerializerOptions WriteOptions = new(Options) { Converters = { new JsonListWriter() } };

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
        };
        o.Converters.Add(new NullAsEmptyStringConverter());
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FillConstructorGaps);
        o.TypeInfoResolver = resolver;
        return o;
    }

    // A record read through a constructor gets default(T) for every key the text lacks, which for lists means
    // null; an empty list (and an empty string) is what such a record holds when the game creates it.
    static void FillConstructorGaps(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.IsValueType) return;
        if (info.Type.GetConstructor(Type.EmptyTypes) != null) return;
        var fields = new List<FieldInfo>();
        foreach (var f in info.Type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly) continue;
            if (f.FieldType == typeof(string) || IsList(f.FieldType)) fields.Add(f);
        }
        if (fields.Count == 0) return;
        info.OnDeserialized = obj =>
        {
            foreach (var f in fields)
            {
                if (f.GetValue(obj) != null) continue;
                f.SetValue(obj, f.FieldType == typeof(string) ? "" : Activator.CreateInstance(f.FieldType));
            }
        };
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, WriteOptions);

    // Records are saved many times a minute (a producer's every 2 s, most of them unchanged): their text is
    // written into a buffer kept between calls and handed to the store as it is.
    [ThreadStatic] static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] static Utf8JsonWriter? _writer;

    /// <summary>
    /// The record's text as <see cref="ToJson{T}(T)"/> writes it, in UTF-8, in a buffer of this thread's that
    /// the next call writes over: for <see cref="PrefStore.SetUtf8"/>, which copies it.
    /// </summary>
    public static ReadOnlySpan<byte> ToUtf8<T>(T value)
    {
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Options.Encoder, Indented = false, MaxDepth = 64 });
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, value, WriteOptions);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Writes a fresh record of each type once, every list in it holding one fresh entry, into a buffer of its
    /// own: the serializer builds its readers of a type's fields, and compiles them, the first time it writes one,
    /// which would otherwise be a frame's work (a fight's first loot is the first loose item saved). For a
    /// warm-up off the main thread; only constructors without parameters run. Returns the types written.
    /// </summary>
    public static int PrepareWriters(IEnumerable<Type> types)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Options.Encoder, MaxDepth = 64 });
        int written = 0;
        foreach (var type in types)
        {
            if (Sample(type, 0) is not { } sample) continue;
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            try
            {
                JsonSerializer.Serialize(writer, sample, type, WriteOptions);
                writer.Flush();
                written++;
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
            {
                // Left to its first real save.
            }
        }
        return written;
    }

    static object? Sample(Type type, int depth)
    {
        if (type.IsAbstract || type.IsGenericTypeDefinition || type.GetConstructor(Type.EmptyTypes) == null) return null;
        object sample;
        try { sample = Activator.CreateInstance(type)!; }
        catch (TargetInvocationException) { return null; }
        if (depth >= 3) return sample;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly || !IsList(f.FieldType) || !f.FieldType.GetGenericArguments()[0].IsClass) continue;
            var entry = Sample(f.FieldType.GetGenericArguments()[0], depth + 1);
            if (entry == null) continue;
            var list = (System.Collections.IList)(f.GetValue(sample) ?? Activator.CreateInstance(f.FieldType)!);
            list.Add(entry);
            f.SetValue(sample, list);
        }
        return sample;
    }

    /// <summary>Reads a record; false with a message when the text is not valid JSON for <typeparamref name="T"/>.</summary>
    public static bool TryFromJson<T>(string text, out T? value, out string error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            if (value == null) { error = "the text is null"; return false; }
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads a saved record as <see cref="TryFromJson{T}"/> does, and mends what it can instead of refusing the
    /// whole text: a field that does not read (a number too large, text where a number belongs) is brought into
    /// its range or left at its default while every other field keeps what the text held, and every ranged whole
    /// number (<see cref="SavedRangeAttribute"/>) is brought into its range. Each field changed is one line of
    /// <paramref name="mended"/>, naming it. False only for a text that is not a JSON object at all.
    /// </summary>
    public static bool TryFromJsonMending<T>(string text, out T? value, out string error, List<string> mended) where T : class
    {
        if (!TryFromJson(text, out value, out error))
        {
            if (!RecordMender.TrySalvage(text, Options, mended, out value)) return false;
            error = "";
        }
        RecordMender.ClampRanges(value!, "", mended);
        return true;
    }

    public static T FromJson<T>(string text)
    {
        if (TryFromJson<T>(text, out var v, out var error)) return v!;
        throw new FormatException(error);
    }

    sealed class NullAsEmptyStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? "" : reader.TokenType == JsonTokenType.String
                ? reader.GetString()!
                : throw new JsonException($"Expected a string, found {reader.TokenType}.");

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
