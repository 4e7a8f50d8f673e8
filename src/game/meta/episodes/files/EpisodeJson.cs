/*
 * Holds the JSON rules for the story's files and the handling of mistakes in them. Parse turns
 * text into an object; InFile runs a piece of work and rethrows its JSON and format errors with
 * the path in front. Parse does not know the path, so it should be called inside the work given to
 * InFile.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;

namespace Kelbrine.Meta.Episodes;

/// <summary>Reads the story's files strictly, and names the file in whatever goes wrong.</summary>
public static class EpisodeJson
{
    /// <summary>
    /// An unknown property is an error, so a misspelt one is noticed. Replace puts a list from the
    /// file in place of the property's default. Enum values are in kebab case, such as ui-rigged
    /// for UiRigged.
    /// </summary>
    private static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        Converters = [new StringEnumConverter(new KebabCaseNamingStrategy()), new PointAndColourConverter()],
    };

    /// <summary>
    /// Json.NET returns null for empty text and for a bare null.
    /// </summary>
    public static T Parse<T>(string json) =>
        JsonConvert.DeserializeObject<T>(json, Settings) ?? throw new FormatException("the file is empty");

    /// <exception cref="InvalidDataException">The work found a mistake in the file.</exception>
    public static T InFile<T>(string path, Func<T> work)
    {
        // Other exceptions, such as one for a missing file, pass through unchanged.
        try
        {
            return work();
        }
        catch (Exception error) when (error is JsonException or FormatException)
        {
            throw new InvalidDataException($"{path}: {error.Message}", error);
        }
    }

    private sealed class PointAndColourConverter : JsonConverter
    {
        public override bool CanWrite => false;

        public override bool CanConvert(Type objectType) =>
            Plain(objectType) == typeof(Vector2) || Plain(objectType) == typeof(Rgba);

        public override object ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
            Plain(objectType) == typeof(Rgba) ? Rgba.Parse($"{reader.Value}")
            : serializer.Deserialize<float[]>(reader) is [var x, var y] ? new Vector2(x, y)
            : throw new FormatException($"{reader.Path} must be two numbers");

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            throw new NotSupportedException();

        /// <summary>
        /// Lets Vector2? and Rgba? properties use the same converter as the plain types.
        /// </summary>
        private static Type Plain(Type type) => Nullable.GetUnderlyingType(type) ?? type;
    }
}
