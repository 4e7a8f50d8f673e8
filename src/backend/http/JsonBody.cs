using System.Text.Json;

namespace Kelbrine.Backend;

/// <summary>
/// The JSON object of a request. A member of the wrong kind refuses the request, and its texts come without what a
/// player's text may not hold (<see cref="PlayerText"/>), except the documents that are kept as they were sent.
/// </summary>
internal sealed class JsonBody(JsonElement root)
{
    // Stored documents are sent back inside an answer, so they must be shallower than what a reader accepts.
    private static readonly JsonDocumentOptions Limits = new() { MaxDepth = 48 };

    public static async Task<JsonBody> ReadAsync(HttpContext context)
    {
        using var bytes = new MemoryStream();
        await context.Request.Body.CopyToAsync(bytes, context.RequestAborted);
        return Parse(bytes.ToArray());
    }

    public static JsonBody Parse(ReadOnlyMemory<byte> utf8)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8, Limits);

            // The parser lets broken text through until somebody reads it. Writing it all out finds that now.
            using var sink = new Utf8JsonWriter(Stream.Null);
            document.WriteTo(sink);
            return document.RootElement.ValueKind == JsonValueKind.Object && System.Text.Unicode.Utf8.IsValid(utf8.Span)
                ? new JsonBody(document.RootElement.Clone())
                : throw Refusal.Invalid("The body must be a JSON object.");
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or ArgumentException)
        {
            throw Refusal.Invalid("The body is not valid JSON.");
        }
    }

    public string? OptionalText(string name) =>
        Member(name, JsonValueKind.String)?.GetString() is { } text ? PlayerText.CleanFor(text, name) : null;

    public string Text(string name, int maxLength = 256) => Require.Text(OptionalText(name), name, maxLength);

    public string Id(string name) => Require.Id(OptionalText(name), name);

    public int Integer(string name) => Member(name, JsonValueKind.Number) is not { } number ? 0
        : number.TryGetInt32(out var value) ? value
        : throw Refusal.Invalid($"'{name}' must be a whole number.");

    public List<string> Texts(string name, int maxCount) =>
        Member(name, JsonValueKind.Array) is { } array && array.GetArrayLength() <= maxCount
            && array.EnumerateArray().All(item => item.ValueKind == JsonValueKind.String)
            ? [.. array.EnumerateArray().Select(item => PlayerText.Clean(item.GetString()!))]
            : throw Refusal.Invalid($"'{name}' must be a list of at most {maxCount} texts.");

    public bool Flag(string name) => root.TryGetProperty(name, out var member) && member.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False or JsonValueKind.Null => false,
        _ => throw Refusal.Invalid($"'{name}' has the wrong type."),
    };

    /// <summary>A whole number that fits in 64 bits, or 0 when absent.</summary>
    public long Long(string name) => Member(name, JsonValueKind.Number) is not { } number ? 0
        : number.TryGetInt64(out var value) ? value
        : throw Refusal.Invalid($"'{name}' must be a whole number.");

    /// <summary>An object of whole numbers by name, such as amounts of currencies.</summary>
    public Dictionary<string, long> Amounts(string name, int maxCount) => Map(name, maxCount, JsonValueKind.Number, key => Require.Id(key, name), member =>
        member.TryGetInt64(out var amount) ? amount : throw Refusal.Invalid($"'{name}' must hold whole numbers."));

    /// <summary>An object of texts by name.</summary>
    public Dictionary<string, string> TextMap(string name, int maxCount) =>
        Map(name, maxCount, JsonValueKind.String, key => Require.AtMost(PlayerText.Clean(key), name),
            member => Require.AtMost(PlayerText.CleanFor(member.GetString()!, name), name));

    /// <summary>A member that is itself an object, read by the same rules.</summary>
    public JsonBody? Object(string name) => Member(name, JsonValueKind.Object) is { } member ? new JsonBody(member) : null;

    /// <summary>A list of objects, each read by the same rules.</summary>
    public List<JsonBody> Objects(string name, int maxCount) =>
        Member(name, JsonValueKind.Array) is not { } array ? []
        : array.GetArrayLength() <= maxCount && array.EnumerateArray().All(item => item.ValueKind == JsonValueKind.Object)
            ? [.. array.EnumerateArray().Select(item => new JsonBody(item))]
            : throw Refusal.Invalid($"'{name}' must be a list of at most {maxCount} objects.");

    /// <summary>The JSON text of a member of any kind, exactly as it was sent.</summary>
    public string Raw(string name) =>
        root.TryGetProperty(name, out var member) ? member.GetRawText() : throw Refusal.Invalid($"'{name}' is missing.");

    /// <summary>The JSON text of an object member, or of an empty object when it is absent.</summary>
    public string RawObject(string name, int maxLength) =>
        Require.AtMost(Member(name, JsonValueKind.Object)?.GetRawText() ?? "{}", name, maxLength);

    private Dictionary<string, T> Map<T>(
        string name, int maxCount, JsonValueKind kind, Func<string, string> key, Func<JsonElement, T> read)
    {
        var map = new Dictionary<string, T>();
        foreach (var property in Member(name, JsonValueKind.Object)?.EnumerateObject() ?? default)
        {
            if (map.Count == maxCount || property.Value.ValueKind != kind || !map.TryAdd(key(property.Name), read(property.Value)))
            {
                throw Refusal.Invalid($"'{name}' must be an object of at most {maxCount} distinct entries of one kind.");
            }
        }

        return map;
    }

    private JsonElement? Member(string name, JsonValueKind kind) =>
        !root.TryGetProperty(name, out var member) || member.ValueKind == JsonValueKind.Null ? null
        : member.ValueKind == kind ? member
        : throw Refusal.Invalid($"'{name}' has the wrong type.");
}
