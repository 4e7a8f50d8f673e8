using Newtonsoft.Json;

namespace Quorvane.Platform.Segments;

/// <summary>A segment of players that the player belongs to.</summary>
public readonly record struct Audience(
    [property: JsonProperty("id")] long Id, [property: JsonProperty("is_default")] bool IsDefault);

/// <summary>The audience segments of the current player.</summary>
public interface IAudiences
{
    /// <summary>The segments for these attributes; values may be of any JSON kind, nested ones included.</summary>
    Task<Result<List<Audience>?>> Fetch(IReadOnlyDictionary<string, object?> attributes);
}

/// <inheritdoc cref="IAudiences"/>
internal sealed class Audiences(IAudiencesClient client) : IAudiences
{
    public async Task<Result<List<Audience>?>> Fetch(IReadOnlyDictionary<string, object?> attributes)
    {
        var evaluated = await client.Evaluate(attributes);
        return evaluated.IsSuccessful
            ? Result<List<Audience>?>.Success(evaluated.Value.Segments)
            : Result<List<Audience>?>.Error(evaluated.Exception!);
    }
}
