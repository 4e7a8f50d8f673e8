/*
 * Gives the shapes of the cloud-save answers, with JSON names fixed by attributes so that renaming
 * a C# member leaves the wire format alone.
 */
using Newtonsoft.Json;

namespace Quorvane.Platform.Wire;

internal sealed record Document<T>(
    [property: JsonProperty("documentId")] string DocumentId,
    [property: JsonProperty("timestampMilli")] long TimestampInMilliseconds,
    [property: JsonProperty("data")] T Data) : ICloudSaveDocument<T>;

internal sealed record PublicDocument<T>(
    [property: JsonProperty("accountId")] string AccountId,
    [property: JsonProperty("data")] T Data) : ICloudSavePublicDocument<T>;

/// <summary>
/// Json.NET leaves DocumentId null when the member is missing, despite its type;
/// CloudSaveClient.Publish relies on that to detect an unreadable answer.
/// </summary>
internal sealed record PublishDocumentResponse<T>(
    [property: JsonProperty("documentId")] string DocumentId,
    [property: JsonProperty("timestampMilli")] long TimestampInMilliseconds) : ICloudPublishDocumentResponse<T>;

internal sealed record GetDocumentResponse<T>([property: JsonProperty("document")] Document<T>? Document);

internal sealed record GetPublicDocumentResponse<T>([property: JsonProperty("documents")] PublicDocument<T>[]? Documents);
