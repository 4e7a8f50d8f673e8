namespace Kelbrine.Foundation;

/// <summary>While this node lives, the log is also kept on disk, from where it can be sent to support.</summary>
public sealed class FileLogger : Node
{
    private static FileLogger? _running;

    private LogWriter? _writer;
    private bool _sendingLog;

    /// <summary>Can be called from any thread. Does nothing while no file logger runs.</summary>
    public static void AddLog(string message) => _running?._writer?.Add(message);

    /// <summary>Whether a file logger runs and keeps what <see cref="AddLog"/> is given.</summary>
    public static bool IsRunning => _running?._writer is not null;

    /// <summary>Writes what is still queued and stops.</summary>
    public static void Disable()
    {
        Log.Written -= HandleLog;
        Interlocked.Exchange(ref _running, null)?._writer?.Dispose();
    }

    /// <summary>Zips the log files and gives the archive's path, or null when that failed.</summary>
    public static Task<string?> CreateLogArchiveAsync() => Io.Run(CreateLogArchive);

    /// <inheritdoc cref="CreateLogArchiveAsync"/>
    public static string? CreateLogArchive() => _running?._writer?.CreateArchive();

    /// <summary>Starts sending the log, unless there is no connection or a send is under way.</summary>
    public static void TrySendingLog(ILogUploader? connectionManager)
    {
        if (_running is { _sendingLog: false } logger
            && connectionManager is { ManagerState: ManagerState.Ready, IsConnected: true })
        {
            logger.Send(connectionManager).Forget();
        }
    }

    protected override void OnCreate()
    {
        if (_running is null && (_writer = LogWriter.TryStart(Host.DataFolder, Host.Clock)) is not null)
        {
            _running = this;
            Log.Written += HandleLog;
        }
    }

    protected override void OnDestroy()
    {
        if (_running == this)
        {
            Disable();
        }
    }

    private static void HandleLog(LogEntry entry) =>
        _running?._writer?.Add(entry.Message, entry.Kind >= LogKind.Error ? entry.StackTrace : null);

    private async Task Send(ILogUploader uploader)
    {
        _sendingLog = true;
        try
        {
            await Wait.NextFrame(DestroyToken);
            if (await CreateLogArchiveAsync() is not { } path)
            {
                return;
            }

            if (!Host.Files.Exists(path))
            {
                Log.Warning($"File not found: {path}");
                return;
            }

            Log.Info($"SendLog: {await uploader.UploadLogAsync(Host.Files.ReadBytes(path), DestroyToken)}");
        }
        catch (Exception error)
        {
            Log.Warning($"Error sending log: {error.Message}");
        }
        finally
        {
            _sendingLog = false;
        }
    }
}
