/*
 * Rebuilds a damaged saved record by reflection and, as a separate pass, clamps its ranged
 * integers. TrySalvage parses the text and hands the object to Salvage, which tries each field
 * whole through TryRead and only breaks a failing one down, into a number, a list or a nested
 * record. Salvage and SalvageList call each other, passing a growing path such as "items[2].count"
 * for the messages. An integer that reads normally is stored without a range check, so a salvaged
 * record still needs ClampRanges afterwards. Both passes append to the caller's list and never
 * clear it.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stackyard.Engine.Data;

/// <summary>
/// Reads what can be read of a saved record the strict reader refused, field by field, and brings whole
/// numbers into their <see cref="SavedRangeAttribute"/> range. Each field it changes is one line in
/// <c>mended</c> ("money: 99999999999 is out of range (0 to 2147483647); it is now 2147483647"); every other
/// field keeps what the text held.
/// </summary>
internal static class RecordMender
{
    /// <summary>The record from a JSON object whose fields did not all read; false when the text is no object.</summary>
    public static bool TrySalvage<T>(string text, JsonSerializerOptions options, List<string> mended, out T? value)
    {
        value = default;
        JsonNode? root;
        // Parsing uses the default JSON rules rather than `options`, so text broken at the syntax
        // level yields false and nothing is salvaged from it.
        try { root = JsonNode.Parse(text); }
        catch (JsonException) { return false; }
        // The text "null" parses to a null node and fails here too. The public parameterless
        // constructor is required because Salvage starts from a default instance.
        if (root is not JsonObject obj || typeof(T).GetConstructor(Type.EmptyTypes) == null) return false;
        value = (T)Salvage(typeof(T), obj, "", options, mended);
        return true;
    }

    /// <summary>Brings every ranged whole number of the record, its states included, into its range.</summary>
    public static void ClampRanges(object record, string path, List<string> mended)
    {
        foreach (var field in Fields(record.GetType()))
        {
            var value = field.GetValue(record);
            string fieldPath = Join(path, field.Name);
            if (field.FieldType == typeof(int))
            {
                // An integer without the attribute has no limits here and is left alone.
                if (field.GetCustomAttribute<SavedRangeAttribute>() is not { } range) continue;
                int n = (int)value!;
                if (n >= range.Min && n <= range.Max) continue;
                int brought = Math.Clamp(n, range.Min, range.Max);
                field.SetValue(record, brought);
                mended.Add(OutOfRange(fieldPath, n.ToString(CultureInfo.InvariantCulture), range.Min, range.Max, brought));
            }
            else if (value is System.Collections.IList list && IsRecordList(field.FieldType))
            {
                // List items are classes, so the recursive call changes the very instance the list
                // holds and nothing has to be written back. Null items are skipped.
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is { } item) ClampRanges(item, $"{fieldPath}[{i}]", mended);
            }
        }
    }

    static object Salvage(Type type, JsonObject obj, string path, JsonSerializerOptions options, List<string> mended)
    {
        // Running the constructor first gives every field its default, which is what remains when
        // the text lacks the field or its value cannot be used.
        var record = Activator.CreateInstance(type)!;
        foreach (var field in Fields(type))
        {
            // The lookup uses the field's exact name. A property present with an explicit null
            // still gets past this line, with a null node.
            if (!obj.TryGetPropertyValue(field.Name, out var node)) continue;
            string fieldPath = Join(path, field.Name);
            // One bad item makes a whole list fail here; the branches below then recover the parts
            // that do read.
            if (TryRead(field.FieldType, node, options, out var read))
            {
                field.SetValue(record, read);
                continue;
            }
            // The value passed as fallback is the one the constructor left in the field, since
            // nothing has been written to it yet.
            if (field.FieldType == typeof(int))
                field.SetValue(record, MendedInt(field, node, (int)field.GetValue(record)!, fieldPath, mended));
            else if (IsList(field.FieldType) && node is JsonArray array)
                field.SetValue(record, SalvageList(field.FieldType, array, fieldPath, options, mended));
            else if (node is JsonObject inner && field.FieldType.IsClass && field.FieldType != typeof(string) && field.FieldType.GetConstructor(Type.EmptyTypes) != null)
                field.SetValue(record, Salvage(field.FieldType, inner, fieldPath, options, mended));
            else
                mended.Add($"{fieldPath}: {Describe(node)} cannot be read; it is now {DescribeDefault(field.GetValue(record))}");
        }
        return record;
    }

    static System.Collections.IList SalvageList(Type listType, JsonArray array, string path, JsonSerializerOptions options, List<string> mended)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        var itemType = listType.GetGenericArguments()[0];
        for (int i = 0; i < array.Count; i++)
        {
            var node = array[i];
            // The index is the position in the saved array, not in the result. With [1, "x", 3]
            // read as integers, "x" is reported at [1] and the list becomes 1, 3.
            string itemPath = $"{path}[{i}]";
            if (TryRead(itemType, node, options, out var read)) list.Add(read);
            else if (node is JsonObject obj && itemType.IsClass && itemType != typeof(string) && itemType.GetConstructor(Type.EmptyTypes) != null)
                list.Add(Salvage(itemType, obj, itemPath, options, mended));
            else mended.Add($"{itemPath}: {Describe(node)} cannot be read; it is left out");
        }
        return list;
    }

    // A number out of range goes to the nearer end; a whole number written as text is taken; anything else is
    // the field's default.
    static int MendedInt(FieldInfo field, JsonNode? node, int fallback, string path, List<string> mended)
    {
        var range = field.GetCustomAttribute<SavedRangeAttribute>();
        // Without the attribute the limits are those of int itself, so the clamp below still keeps
        // the cast from overflowing. Min must not exceed Max, or Math.Clamp throws.
        int min = range?.Min ?? int.MinValue, max = range?.Max ?? int.MaxValue;
        if (node is JsonValue value && TryNumber(value, out double number))
        {
            // Clamping happens while the number is still a double, which holds every int exactly.
            // For 0 to 100, 12.7 becomes 12 and 250.5 becomes 100.
            int brought = (int)Math.Clamp(Math.Truncate(number), min, max);
            string raw = value.ToJsonString();
            // Text is tested first, so a quoted number outside the range is reported as text,
            // although its value is clamped all the same.
            if (value.GetValueKind() == JsonValueKind.String) mended.Add($"{path}: {raw} is a text, not a whole number; it is now {brought.ToString(CultureInfo.InvariantCulture)}");
            else if (number < min || number > max) mended.Add(OutOfRange(path, raw, min, max, brought));
            else mended.Add($"{path}: {raw} is not a whole number; it is now {brought.ToString(CultureInfo.InvariantCulture)}");
            return brought;
        }
        // The default is clamped as well, so a field whose range excludes its initial value still
        // ends up inside it.
        int kept = Math.Clamp(fallback, min, max);
        mended.Add($"{path}: {Describe(node)} is not a whole number; it is now {kept.ToString(CultureInfo.InvariantCulture)}");
        return kept;
    }

    /// <summary>
    /// Infinite and NaN results are refused, which sends the caller to the default. Text is parsed
    /// with the invariant culture, so "1e3" gives 1000 on any machine.
    /// </summary>
    static bool TryNumber(JsonValue value, out double number)
    {
        if (value.TryGetValue(out number)) return double.IsFinite(number);
        return value.TryGetValue(out string? text)
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number);
    }

    static bool TryRead(Type type, JsonNode? node, JsonSerializerOptions options, out object? value)
    {
        try
        {
            value = node == null ? null : node.Deserialize(type, options);
            // A missing list or text is what the game would have made: an empty one.
            if (value == null && (type == typeof(string) || IsList(type))) value = type == typeof(string) ? "" : Activator.CreateInstance(type);
            // Null is accepted for classes but fails for value types, so a null integer goes on to
            // MendedInt and a null record in a list stays as a null item.
            return value != null || !type.IsValueType;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
        {
            // The listed exceptions mean the value does not fit the type; others pass through to
            // the caller.
            value = null;
            return false;
        }
    }

    /// <summary>
    /// Both passes share this filter, so read-only and non-serialized fields are neither filled nor
    /// clamped.
    /// </summary>
    static IEnumerable<FieldInfo> Fields(Type type)
    {
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), false)) yield return field;
    }

    /// <summary>
    /// Only List itself matches, not arrays or derived classes, so callers can rely on a single
    /// type argument and a parameterless constructor.
    /// </summary>
    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static bool IsRecordList(Type t) => IsList(t) && t.GetGenericArguments()[0] is { IsClass: true } item && item != typeof(string);

    static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    static string OutOfRange(string path, string was, int min, int max, int now) =>
        $"{path}: {was} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}); it is now {now.ToString(CultureInfo.InvariantCulture)}";

    static string Describe(JsonNode? node)
    {
        if (node == null) return "null";
        string json = node.ToJsonString();
        // Keeping 37 characters plus the dots makes a shortened value exactly 40 long.
        if (json.Length > 40) json = json[..37] + "...";
        return node switch
        {
            JsonObject => "an object",
            JsonArray => "an array",
            _ => json,
        };
    }

    static string DescribeDefault(object? value) => value switch
    {
        null => "empty",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        System.Collections.ICollection { Count: 0 } => "empty",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "empty",
    };
}
