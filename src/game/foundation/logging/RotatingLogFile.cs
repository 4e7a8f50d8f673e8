using System.Globalization;
using System.Text;

namespace Kelbrine.Foundation;

/// <summary>The current log file and the one before it. For one thread at a time.</summary>
public sealed class RotatingLogFile(string folder, IClock clock)
{
    public const string CurrentName = "engine_log_current.txt";
    public const string PreviousName = "engine_log_previous.txt";
    public const int MaxFileSize = 768 * 1024;

    // Three line ends, counted at two bytes each.
    private const int EntryOverhead = 6;
    private const int MaxQuickRotations = 3;

    private static readonly TimeSpan QuickRotation = TimeSpan.FromSeconds(2);

    private readonly string _current = Path.Combine(folder, CurrentName);
    private readonly string _previous = Path.Combine(folder, PreviousName);
    private FileStream? _stream;
    private long _currentFileSize;
    private DateTime _lastRotation;
    private int _quickRotations;

    public string Folder => folder;

    public string[] Paths => [_current, _previous];

    public bool OpenLogFile()
    {
        try
        {
            var setAside = OwnFolder.SetAsideLinks(folder, _current);
            _stream = new FileStream(_current, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            _currentFileSize = _stream.Length;
            return setAside is null || WriteLogEntry(setAside);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed to open log file for writing");
            return false;
        }
    }

    /// <summary>False when the file is closed, or has had to close: logging is over then.</summary>
    public bool WriteLogEntry(string entry)
    {
        var timestamp = clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var size = timestamp.Length + Encoding.UTF8.GetByteCount(entry) + EntryOverhead;
        if (_stream is null || (_currentFileSize + size >= MaxFileSize && !RotateLogFile()))
        {
            return false;
        }

        _stream.Write(Encoding.UTF8.GetBytes($"{timestamp}\n{entry}\n\n"));
        _currentFileSize += size;
        return true;
    }

    public void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private bool RotateLogFile()
    {
        Close();
        _quickRotations = clock.UtcNow - _lastRotation < QuickRotation ? _quickRotations + 1 : 0;
        _lastRotation = clock.UtcNow;
        if (_quickRotations > MaxQuickRotations)
        {
            Log.Warning("Log rotation is too quick, stopping logging");
            return false;
        }

        try
        {
            // Replacing a link moves no byte through it, so only the one in the current file's place needs setting aside.
            File.Move(_current, _previous, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Failed to rotate log file: {error.Message}");
            return false;
        }

        return OpenLogFile();
    }
}
