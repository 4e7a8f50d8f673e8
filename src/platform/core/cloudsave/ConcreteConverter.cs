using Newtonsoft.Json;

namespace Quorvane.Platform;

/// <summary>Reads a JSON member that is declared as an interface into the class <typeparamref name="T"/>.</summary>
public sealed class ConcreteConverter<T> : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        serializer.Deserialize<T>(reader);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        serializer.Serialize(writer, value);
}
