/*
 * Moves log entries from the threads that log to a rotating file. Add only queues and signals; the
 * thread started by the constructor wakes and lets Drain write the queue out. CreateArchive drains
 * and zips on its caller's thread, so _fileGate guards the file once the writer runs. Clearing
 * _isRunning, in Dispose or after a failure, makes Add refuse new entries and brings the thread to
 * its end, where it closes the file.
 */
using System.Collections.Concurrent;
using System.IO.Compression;

namespace Kelbrine.Foundation;

/// <summary>Queues log entries and writes them on a thread of its own, so that nobody who logs waits for the disk.</summary>
internal sealed class LogWriter : IDisposable
{
    private const int MaxWaitTime = 1000;
    private const int MaxAllowedQueuedLog = 2500;
    private const int MaxEntryLength = 1024;
    private const string Ellipsis = "...";

    private readonly ConcurrentQueue<string> _queue = new();
    private readonly AutoResetEvent _queued = new(false);
    /// <summary>
    /// Reentrant, which CreateArchive relies on: it holds the gate while it calls Drain.
    /// </summary>
    private readonly Lock _fileGate = new();
    private readonly RotatingLogFile _file;
    private readonly IClock _clock;
    private readonly Thread _thread;
    private volatile bool _isRunning = true;

    private LogWriter(RotatingLogFile file, IClock clock)
    {
        (_file, _clock) = (file, clock);
        _thread = new Thread(ProcessLogQueue) { IsBackground = true, Name = nameof(LogWriter) };
        _thread.Start();
    }

    public static LogWriter? TryStart(string folder, IClock clock)
    {
        var file = new RotatingLogFile(folder, clock);
        return file.OpenLogFile() ? new LogWriter(file, clock) : null;
    }

    public void Add(string message, string? stackTrace = null)
    {
        if (!_isRunning || _queue.Count > MaxAllowedQueuedLog)
        {
            return;
        }

        // A long message keeps 1021 characters plus the ellipsis, 1024 in all; a stack trace is
        // queued uncut.
        _queue.Enqueue(message.Length > MaxEntryLength ? message[..(MaxEntryLength - Ellipsis.Length)] + Ellipsis : message);
        if (stackTrace is not null)
        {
            _queue.Enqueue(stackTrace);
        }

        _queued.Set();
    }

    /// <summary>Holds the writer back only while it zips, so logging goes on whatever becomes of the archive.</summary>
    public string? CreateArchive()
    {
        lock (_fileGate)
        {
            try
            {
                Drain();
                var path = Path.Combine(_file.Folder, FormattableString.Invariant($"logs_{_clock.LocalNow:yyyyMMdd_HHmmss}.zip"));
                using var archive = new ZipArchive(File.Create(path), ZipArchiveMode.Create);
                foreach (var log in _file.Paths.Where(File.Exists))
                {
                    // The log may still be open for writing, hence the sharing mode. Both streams
                    // close with each round, as a zip being created allows one open entry at a
                    // time.
                    using var source = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    using var entry = archive.CreateEntry(Path.GetFileName(log)).Open();
                    source.CopyTo(entry);
                }

                return path;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Failed to create log archive: {error.Message}");
                return null;
            }
        }
    }

    public void Dispose()
    {
        // Cleared before the signal, so the woken thread sees it, writes what is left and ends;
        // Join waits for that.
        _isRunning = false;
        _queued.Set();
        _thread.Join();
    }

    private void ProcessLogQueue()
    {
        try
        {
            while (_isRunning || !_queue.IsEmpty)
            {
                _queued.WaitOne(MaxWaitTime);
                Drain();
            }
        }
        catch (Exception error)
        {
            // Cleared before the warning, which FileLogger may pass back to Add when this thread
            // no longer empties the queue.
            _isRunning = false;
            Log.Warning($"Failed to process log queue: {error.Message}");
        }
        finally
        {
            lock (_fileGate)
            {
                _file.Close();
            }
        }
    }

    private void Drain()
    {
        lock (_fileGate)
        {
            while (_queue.TryDequeue(out var entry))
            {
                if (!_file.WriteLogEntry(entry))
                {
                    // Emptying goes on after a failed write, since the thread's loop does not end
                    // while entries remain.
                    _isRunning = false;
                }
            }
        }
    }
}
