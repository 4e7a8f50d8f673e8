namespace Quorvane.Platform;

/// <summary>Keeps JSON documents for the player's account. The last write wins; callers compare timestamps themselves.</summary>
public interface IPlatformCloudSave
{
    /// <summary>
    /// A document that does not exist is error 404, or a success without a document. An answer that cannot be read is
    /// always an error.
    /// </summary>
    void FetchDocument<T>(string id, Action<ICloudSaveDocument<T>?>? onSuccess, Action<IPlatformCloudSaveError>? onError);

    void PublishDocument<T>(
        string id, T document, Action<ICloudPublishDocumentResponse<T>>? onSuccess, Action<IPlatformCloudSaveError>? onError);
}

/// <summary>Adds the documents that any account may read.</summary>
public interface IPlatformCloudSaveInternal : IPlatformCloudSave
{
    void FetchPublicDocuments<T>(
        string id,
        IEnumerable<string> accountIds,
        Action<ICloudSavePublicDocument<T>[]>? onSuccess,
        Action<IPlatformCloudSaveError>? onError);

    void PublishPublicDocument<T>(
        string id, T document, Action<ICloudPublishDocumentResponse<T>>? onSuccess, Action<IPlatformCloudSaveError>? onError);
}

/// <summary>A stored document, with the service's time of that version.</summary>
public interface ICloudSaveDocument<out T>
{
    string DocumentId { get; }
    long TimestampInMilliseconds { get; }
    T Data { get; }
}

/// <summary>A public document and its owner.</summary>
public interface ICloudSavePublicDocument<out T>
{
    string AccountId { get; }
    T Data { get; }
}

/// <summary>The version that the service holds after a publish.</summary>
public interface ICloudPublishDocumentResponse<T>
{
    string DocumentId { get; }
    long TimestampInMilliseconds { get; }
}

/// <summary>A failed call. The code is an HTTP status, 0 without an answer, or a <see cref="Networking.NetworkError"/>.</summary>
public interface IPlatformError
{
    int ErrorCode { get; }
    string ErrorMessage { get; }
}

/// <summary>A failed call of the cloud-save service.</summary>
public interface IPlatformCloudSaveError : IPlatformError;

/// <inheritdoc cref="IPlatformCloudSaveError"/>
public sealed record CloudSaveError(int ErrorCode, string ErrorMessage) : IPlatformCloudSaveError;
