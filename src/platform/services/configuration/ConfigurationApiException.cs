/*
 * Turns the body of a refused configuration request into an exception with a status code, a
 * message and typed details. FromPlatformNetworkResponse decodes the raw bytes as UTF-8 and passes
 * them to FromJsonString, where ErrorDetailsConverter picks the class of each detail. If that
 * throws, a substitute exception is built around the cause, so the caller gets the same type
 * either way.
 */
using System.Text;
using Newtonsoft.Json;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Configuration.Errors;

/// <summary>The canonical status codes of remote procedures.</summary>
public enum StatusCode
{
    DoNotUse = -1,
    /// <summary>
    /// Counts on from -1, so this is 0 and Unauthenticated is 16. A member inserted or moved would
    /// shift the numbers after it, and numeric codes in a body would then be misread.
    /// </summary>
    Ok,
    Cancelled,
    Unknown,
    InvalidArgument,
    DeadlineExceeded,
    NotFound,
    AlreadyExists,
    PermissionDenied,
    ResourceExhausted,
    FailedPrecondition,
    Aborted,
    OutOfRange,
    Unimplemented,
    Internal,
    Unavailable,
    DataLoss,
    Unauthenticated,
}

/// <summary>The error in the body of a refused configuration request.</summary>
public sealed class ConfigurationApiException(string? message, Exception? cause = null) : Exception(message ?? "", cause)
{
    public string ServiceName => "Configuration";
    public StatusCode Code { get; init; }
    public List<SingleError> Details { get; init; } = [];

    public static ConfigurationApiException FromJsonString(string json)
    {
        // Empty text and a bare JSON null both deserialize to null, hence the throw.
        var body = JsonConvert.DeserializeObject<Body>(json, new ErrorDetailsConverter())
            ?? throw new JsonSerializationException("The body is empty.");
        return new ConfigurationApiException(body.Message) { Code = body.Code, Details = body.Details ?? [] };
    }

    /// <summary>Never throws: a body that cannot be read gives an error that says so.</summary>
    public static ConfigurationApiException FromPlatformNetworkResponse<T>(IPlatformNetworkResponse<T> response)
    {
        try
        {
            // Missing bytes become empty text, which FromJsonString refuses, so a response without
            // a body ends in the catch block.
            return FromJsonString(Encoding.UTF8.GetString(response.RawData ?? []));
        }
        catch (Exception cause)
        {
            var failure = new ResourceInfo
            {
                ResourceName = "configuration",
                ResourceType = "configuration",
                Owner = "ConfigurationManager",
                Description = response.Error?.Message,
            };
            return new ConfigurationApiException("Failed to parse Configuration error response", cause)
            {
                Code = StatusCode.Unknown,
                Details = response.Error is null ? [] : [failure],
            };
        }
    }

    public override string ToString()
    {
        // Code 5 with the message "no scope" gives "ConfigurationApiException: no scope.
        // Code=NotFound (5)".
        var text = new StringBuilder().AppendLine($"{ServiceName}ApiException: {Message}. Code={Code} ({(int)Code})");
        if (InnerException is not null)
        {
            text.AppendLine($"Caused by {InnerException.Message}");
        }

        if (Details.Count > 0)
        {
            text.AppendLine("Details:");
            Details.ForEach(detail => text.AppendLine().AppendLine($"{detail.Type}:").AppendLine(detail.ToString()));
        }

        return text.ToString();
    }

    private sealed record Body(StatusCode Code, string? Message, List<SingleError>? Details);
}
