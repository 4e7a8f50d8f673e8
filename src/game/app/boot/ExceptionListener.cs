/*
 * Watches the log for exception entries and answers the first with a report, a stop to saving and
 * a popup that offers a restart. OnLogWritten filters the entries and brings them to the main
 * thread, where HandleException runs its steps once for the life of this listener.
 */
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Services;

namespace Kelbrine.App;

/// <summary>The last line of defence. On the first unhandled error it stops saving, reports, and offers a restart.</summary>
public sealed class ExceptionListener(
    IDataManager dataManager, ILoadingManager loadingManager, ILogUploader connectionManager, TelemetryManager telemetryManager)
    : IAsyncStartable, IDisposable
{
    private bool _isTriggered;

    public Task StartAsync(CancellationToken cancellation)
    {
        Log.Written += OnLogWritten;
        return Task.CompletedTask;
    }

    public void Dispose() => Log.Written -= OnLogWritten;

    private void OnLogWritten(LogEntry entry)
    {
        if (entry.Kind != LogKind.Exception)
        {
            return;
        }

        if (MainThread.IsCurrent)
        {
            HandleException(entry.Message, entry.StackTrace);
        }
        else
        {
            // Several entries may be queued here before the first is handled. HandleException
            // drops the later ones, and since it runs on the main thread by either route,
            // _isTriggered needs no lock.
            MainThread.Post(() => HandleException(entry.Message, entry.StackTrace));
        }
    }

    private void HandleException(string condition, string stackTrace)
    {
        if (_isTriggered || Application.IsQuitting)
        {
            return;
        }

        // Set first: a failure of one of the steps below comes back here.
        _isTriggered = true;
        Log.Guard(() => AnalyticsManager.SendAction(
            EventIdConstants.ErrorEngineException, EventAttributeConstants.ErrorDetails, $"{condition}\n{stackTrace}"));
        // Saving stops before the popup opens, so that nothing is written while the player reads
        // it.
        Log.Guard(dataManager.DisableSaveOnException);
        ExceptionPopup.Show(new ExceptionPopupData(condition, stackTrace, loadingManager)).Forget();
        Log.Guard(FileLogger.TrySendingLog, connectionManager);
        Log.Guard(telemetryManager.AddExceptionPopupShown);
    }
}
