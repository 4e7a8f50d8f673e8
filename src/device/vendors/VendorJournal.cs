/*
 * Keeps the latest vendor calls in memory and copies them to a file in batches. Record only queues
 * an entry and counts it as unwritten; Flush, run on pause changes, on quitting and on disposal,
 * adds the counted entries to the file. The lock on the queue also guards the counter and is held
 * through the file write. The constructor subscribes to application events, which refer to the
 * journal until Dispose.
 */
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Quorvane.Platform;

namespace Kelbrine.Device;

/// <summary>One thing that a vendor's library would have been told.</summary>
public sealed record JournalEntry(DateTime Time, string Vendor, string Call, object? Details);

/// <summary>Where the stand-ins write what a vendor would have received: the latest calls, one JSON object a line.</summary>
public sealed class VendorJournal : IDisposable
{
    private const int KeptEntries = 1000;

    private readonly Queue<JournalEntry> _entries = [];
    /// <summary>
    /// May exceed the queue's length: after 1200 calls without a flush, TakeLast yields just the
    /// 1000 still queued.
    /// </summary>
    private int _unwritten;

    public VendorJournal()
    {
        Application.PauseChanged += OnPauseChanged;
        Application.Quitting += Flush;
    }

    public string FilePath { get; } = Path.Combine(Host.DataFolder, "device", "journal.jsonl");

    /// <summary>The latest calls since the game last booted.</summary>
    public IReadOnlyList<JournalEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public void Record(string vendor, object? details = null, [CallerMemberName] string call = "")
    {
        lock (_entries)
        {
            _entries.Enqueue(new JournalEntry(Host.Clock.UtcNow, vendor, call, details));
            _unwritten++;
            if (_entries.Count > KeptEntries)
            {
                _entries.Dequeue();
            }
        }
    }

    public void Flush()
    {
        lock (_entries)
        {
            try
            {
                if (_unwritten > 0)
                {
                    // Details are serialized here, not in Record, so an object changed in between
                    // is written with its later values.
                    Append(_entries.TakeLast(_unwritten).Select(entry => JsonConvert.SerializeObject(entry)));
                    // Reached only if the write succeeded; after an I/O error the count stays and
                    // the next flush retries.
                    _unwritten = 0;
                }
            }
            catch (Exception error) when (error.IsIoError())
            {
                Log.Warning($"The vendor journal could not be written: {error.Message}");
            }
        }
    }

    public void Dispose()
    {
        Application.PauseChanged -= OnPauseChanged;
        Application.Quitting -= Flush;
        Flush();
    }

    private void Append(IEnumerable<string> lines)
    {
        var earlier = Host.Files.Exists(FilePath) ? Host.Files.ReadText(FilePath) : "";
        // Caps the file too: 990 earlier lines and 20 new ones lose the oldest 10.
        var kept = earlier.Split('\n', StringSplitOptions.RemoveEmptyEntries).Concat(lines).TakeLast(KeptEntries);
        Host.Files.WriteText(FilePath, string.Join('\n', kept) + '\n');
    }

    private void OnPauseChanged(bool paused) => Flush();
}
