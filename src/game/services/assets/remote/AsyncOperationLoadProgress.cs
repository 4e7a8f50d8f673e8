/*
 * Turns one download task and its byte total into a status, a fraction and a text that can be
 * polled. Until SetHandle supplies both, the status is None, the progress 0 and the description
 * empty. Fractions come in through IProgress, while the status is read off the task at each call
 * and so needs no update.
 */
namespace Kelbrine.Services;

/// <summary>How a download has ended, if it has.</summary>
public enum AsyncOperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>Follows one download, for a progress bar and its text. The numbers stand still once it is done.</summary>
public sealed class AsyncOperationLoadProgress(string name) : IProgress<float>
{
    private const int Kilobyte = 1000;
    private const int Megabyte = 1_000_000;

    private long _totalBytes;
    private float _fraction;

    public string LoadName => name;

    public Task? Handle { get; private set; }

    public bool HandleSet => Handle is not null;

    /// <summary>
    /// A cancelled task counts as Failed, like a faulted one. A successful task matches the second
    /// arm too, so the order matters.
    /// </summary>
    public AsyncOperationStatus Status => Handle switch
    {
        { IsCompletedSuccessfully: true } => AsyncOperationStatus.Succeeded,
        { IsCompleted: true } => AsyncOperationStatus.Failed,
        _ => AsyncOperationStatus.None,
    };

    public bool IsDone => Status != AsyncOperationStatus.None;

    public bool Succeeded => Status == AsyncOperationStatus.Succeeded;

    public static string ByteToMBString(long bytes) => $"{(int)(bytes / Megabyte)} MB";

    public static string ByteToString(long bytes) => bytes switch
    {
        >= Megabyte => $"{bytes / Megabyte}MB",
        >= Kilobyte => $"{bytes / Kilobyte}KB",
        _ => $"{bytes}B",
    };

    public void SetHandle(Task download, long totalBytes) => (Handle, _totalBytes) = (download, Math.Max(0, totalBytes));

    public float LoadProgress() => _totalBytes == 0 ? 0 : _fraction;

    /// <summary>
    /// Megabytes are cut, not rounded: half of 5,000,000 bytes gives "2 MB/5 MB".
    /// </summary>
    public string GetDescription() =>
        HandleSet ? $"{ByteToMBString((long)((double)_fraction * _totalBytes))}/{ByteToMBString(_totalBytes)}" : "";

    void IProgress<float>.Report(float value) => _fraction = IsDone ? _fraction : value;
}
