using Newtonsoft.Json;

namespace Quorvane.Platform.Logging;

/// <summary>One message as the sinks receive it.</summary>
public record LogMessage(
    DateTime ClientTimestamp,
    string? ErrorMessage,
    string? StackTrace,
    PlatformLogLevel Level,
    string Message,
    string FunctionName,
    string Filename,
    int LineNumber,
    SortedDictionary<string, object?> Metadata);

/// <summary>A message with the project, session and player that it came from, for the local log.</summary>
public sealed record FullLogMessage : LogMessage
{
    public FullLogMessage(LogMessage message, IPlatformIdentification? identification, string sessionId) : base(message)
    {
        (ID, SessionID, PlayerID) = (identification?.GameTokenId, sessionId, identification?.Player.AccountId);
        (ProjectName, ProjectVersion) = (identification?.BundleId, identification?.GameVersion);
    }

    public string? ID { get; }
    public string SessionID { get; }
    public string? PlayerID { get; }
    public string? ProjectName { get; }
    public string? ProjectVersion { get; }
}

/// <summary>One batch for the log service. Its device fields are sent empty.</summary>
public sealed record LoggingServiceRequestBody
{
    public string? DeviceId { get; init; }
    public string? DeviceModel { get; init; }
    public string? OsVersion { get; init; }
    public string? Locale { get; init; }
    public string? Timezone { get; init; }
    public bool IsSmart { get; init; }
    public string? SdkVersion { get; init; }
    public required string ProjectId { get; init; }
    public required string ProjectName { get; init; }
    public required string ProjectVersion { get; init; }
    public required string SessionId { get; init; }
    public required IEnumerable<LogMessage> Messages { get; init; }
}

/// <summary>The log service's answer, whose body is not read.</summary>
public sealed record LoggingResponse;

/// <summary>Turns a message into the text of the local log.</summary>
public interface IFormatter
{
    string Format(object? value);
}

/// <summary>Writes JSON on one line or, for people, the message's text above indented JSON.</summary>
public sealed class LocalLogFormatter(bool enableHumanReadableOutput) : IFormatter
{
    public string Format(object? value) => enableHumanReadableOutput && value is LogMessage message
        ? $"{message.Message}\n{JsonConvert.SerializeObject(value, Formatting.Indented)}"
        : JsonConvert.SerializeObject(value);
}
