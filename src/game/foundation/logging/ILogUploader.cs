namespace Kelbrine.Foundation;

/// <summary>The connection over which log archives reach support.</summary>
public interface ILogUploader : IManager
{
    bool IsConnected { get; }

    /// <summary>True when the server has stored the archive.</summary>
    Task<bool> UploadLogAsync(byte[] archive, CancellationToken cancellation);
}
