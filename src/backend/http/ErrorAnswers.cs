using Microsoft.AspNetCore.WebUtilities;

namespace Kelbrine.Backend;

/// <summary>Turns whatever goes wrong in an HTTP request into an answer of the form {code, message, details}.</summary>
internal sealed class ErrorAnswers(Action<string> log)
{
    public async Task Guard(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
            if (context.GetEndpoint() is null)
            {
                throw Refusal.NotFound("There is no such service.");
            }

            // The framework's own refusals, such as 405 for a method that a path does not take, come without a body.
            if (!context.Response.HasStarted && context.Response.StatusCode >= StatusCodes.Status400BadRequest)
            {
                await Answer(context, new Refusal(context.Response.StatusCode, MessageOf(context.Response.StatusCode)));
            }
        }
        catch (Refusal refusal)
        {
            await Answer(context, refusal);
        }
        catch (BadHttpRequestException error)
        {
            await Answer(context, new Refusal(error.StatusCode, "The request is malformed or too large."));
        }
        catch (Exception error) when (!context.RequestAborted.IsCancellationRequested)
        {
            // The endpoint's pattern, not the address: a query can hold a token.
            log($"{context.GetEndpoint()?.DisplayName} failed: {error}");
            await Answer(context, Refusal.Internal());
        }
    }

    private static Task Answer(HttpContext context, Refusal refusal)
    {
        if (context.Response.HasStarted)
        {
            context.Abort();
            return Task.CompletedTask;
        }

        context.Response.StatusCode = refusal.Status;
        return context.Answer(BodyOf(refusal.Status, refusal.Message));
    }

    /// <summary>The body of an error answer with this status.</summary>
    public static JsonObject BodyOf(int status, string message) => new()
    {
        ["code"] = CanonicalCode(status),
        ["message"] = message,
        ["details"] = new JsonArray(),
    };

    public static string MessageOf(int status) =>
        $"{(ReasonPhrases.GetReasonPhrase(status) is { Length: > 0 } reason ? reason : "Refused")}.";

    private static int CanonicalCode(int status) => status switch
    {
        StatusCodes.Status401Unauthorized => 16,
        StatusCodes.Status403Forbidden => 7,
        StatusCodes.Status404NotFound => 5,
        StatusCodes.Status409Conflict => 6,
        StatusCodes.Status413PayloadTooLarge => 8,
        < 500 => 3,
        _ => 13,
    };
}
