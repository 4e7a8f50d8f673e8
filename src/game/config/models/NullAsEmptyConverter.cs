using Newtonsoft.Json;

namespace Kelbrine.Config;

/// <summary>
/// Reads a JSON null as the empty value of a value record, as it would be read for a class, instead of failing the whole
/// document. Put it on the property, so that the record itself is read as usual.
/// </summary>
internal sealed class NullAsEmptyConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType.IsValueType;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        reader.TokenType == JsonToken.Null ? Activator.CreateInstance(objectType) : serializer.Deserialize(reader, objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Only reading is converted.");
}
