using System.Collections.Specialized;
using System.Text;
using Newtonsoft.Json;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Segments;

/// <summary>Why the audience backend did not evaluate the player, with the HTTP status of its answer.</summary>
public sealed class AudienceException(string message, int statusCode, Exception? inner = null) : Exception(message, inner)
{
    public int StatusCode { get; } = statusCode;

    public static AudienceException BadRequest(Exception? inner) => new("bad request", 400, inner);

    public static AudienceException Unauthorized(Exception? inner) => new("unauthorized access", 401, inner);

    public static AudienceException NotFound(Exception? inner) =>
        new("success on communication, but no entity was found", 404, inner);

    public static AudienceException InternalServerError(Exception? inner) => new("internal server error", 500, inner);

    public static AudienceException Unknown(string message, int statusCode, Exception? inner) =>
        new("unknown error: " + message, statusCode, inner);
}

/// <summary>The segments that the player belongs to.</summary>
internal sealed record EvaluateResponse([property: JsonProperty("Segments")] List<Audience>? Segments);

internal sealed record EvaluateRequest(
    [property: JsonProperty("game_id")] int GameId,
    [property: JsonProperty("player_id")] string PlayerId,
    [property: JsonProperty("attributes")] IReadOnlyDictionary<string, object?> Attributes);

/// <summary>Asks the evaluation backend which segments a player with these attributes is in.</summary>
internal interface IAudiencesClient
{
    Task<Result<EvaluateResponse>> Evaluate(IReadOnlyDictionary<string, object?> attributes);
}

internal sealed class AudiencesClient(
    int gameId, string playerId, string url, string apiToken, IPlatformNetworking platformNetworking) : IAudiencesClient
{
    private const string EvaluatePath = "/api/v1/segments/evaluate";

    public async Task<Result<EvaluateResponse>> Evaluate(IReadOnlyDictionary<string, object?> attributes)
    {
        // The token goes only into the header; it is a secret and never logged.
        var headers = new NameValueCollection { ["Authorization"] = "keypair " + apiToken };
        var answer = new TaskCompletionSource<IPlatformNetworkResponse<EvaluateResponse>>();
        platformNetworking.SendRequest<EvaluateResponse>(
            HTTPMethod.Post,
            url.TrimEnd('/') + EvaluatePath,
            body: new EvaluateRequest(gameId, playerId, attributes),
            headers: headers,
            callback: answer.SetResult);
        var response = await answer.Task;
        var decoding = response.DeserializationException;
        return response.StatusCode switch
        {
            // A 200 whose body cannot be read carries no segments to return, so it is a failure and not an empty success.
            200 when decoding is not null => Result<EvaluateResponse>.Error(
                AudienceException.Unknown("undecodable response: " + decoding.Message, 200, decoding)),
            200 => Result<EvaluateResponse>.Success(response.Data ?? new EvaluateResponse(null)),
            400 => Result<EvaluateResponse>.Error(AudienceException.BadRequest(decoding)),
            401 => Result<EvaluateResponse>.Error(AudienceException.Unauthorized(decoding)),
            404 => Result<EvaluateResponse>.Error(AudienceException.NotFound(decoding)),
            500 => Result<EvaluateResponse>.Error(AudienceException.InternalServerError(decoding)),
            var status => Result<EvaluateResponse>.Error(AudienceException.Unknown(
                $"raw data: {Encoding.UTF8.GetString(response.RawData ?? [])}; error message: {response.Error?.Message}",
                status,
                decoding)),
        };
    }
}
