using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stackyard.Engine.Data;

/// <summary>
/// Writes a record's lists element by element, as the serializer's own list converter writes them (the same text),
/// but as a plain converter: the serializer keeps a stack of frames for every list or object it enters through its
/// own converters and makes that stack anew for each record written, many times a minute. Only for writing
/// (<see cref="JsonRecord"/>'s write options): reading keeps the serializer's own converters and their messages.
/// </summary>
internal sealed class JsonListWriter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(ListWriter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    sealed class ListWriter<T> : JsonConverter<List<T>>
    {
        JsonConverter<T>? _element;

        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("Records are read with the serializer's own list converter.");

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            // An element converter of the serializer's own (a record's) writes through a stack of one frame, which
            // needs no array; every list inside it comes back here.
            var element = _element ??= (JsonConverter<T>)options.GetConverter(typeof(T));
            writer.WriteStartArray();
            for (int i = 0; i < value.Count; i++)
            {
                var item = value[i];
                if (item is null && !element.HandleNull) writer.WriteNullValue();
                else element.Write(writer, item, options);
            }
            writer.WriteEndArray();
        }
    }
}
