namespace Kelbrine.Engine;

/// <summary>
/// Runs the real game with no window, on a clock that moves only when a frame is stepped. Making one starts the engine and
/// disposing it stops it; use it from one thread, without awaiting in between.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public const float FrameSeconds = 1 / 60f;

    private static readonly DateTime DefaultStart = new(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc);

    private readonly bool _ownsDataFolder;
    private readonly List<LogEntry> _log = [];
    private Exception? _unreported;
    private bool _isDisposed;

    /// <param name="seed">The same seed and the same steps give the same frames.</param>
    /// <param name="dataFolder">Kept afterwards. Without one, a temporary folder is used and removed.</param>
    /// <param name="utcNow">Where the wall clock starts; by default at noon on a fixed Wednesday.</param>
    public HeadlessHost(int seed = 1, string? dataFolder = null, DateTime? utcNow = null)
    {
        Seed = seed;
        Clock = new ManualClock(utcNow ?? DefaultStart);
        _ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder is null
            ? Directory.CreateTempSubdirectory("orvasta-").FullName
            : Directory.CreateDirectory(dataFolder).FullName;
        try
        {
            Runtime.Start(this);
        }
        catch
        {
            // Nobody gets this host to dispose of it, as another game still runs in the process.
            RemoveOwnFolder();
            throw;
        }

        Log.Written += Record;
    }

    public override ManualClock Clock { get; }

    public override string DataFolder { get; }

    public override int Seed { get; }

    public override string Clipboard { get; set; } = "";

    public List<string> OpenedUrls { get; } = [];

    /// <summary>Whether an exception that reached the log hook fails the step in which it happened.</summary>
    public bool ThrowsOnUnhandled { get; set; } = true;

    /// <summary>The most recent entries of the log.</summary>
    public IReadOnlyList<LogEntry> LogEntries
    {
        get
        {
            lock (_log)
            {
                return [.. _log];
            }
        }
    }

    public override void OpenUrl(string url) => OpenedUrls.Add(url);

    /// <summary>Runs one frame, after any real input and output has finished.</summary>
    public void Step(float seconds = FrameSeconds)
    {
        Io.WaitUntilIdle(Io.Patience);
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Runtime.Step(seconds);
        ThrowUnreported();
    }

    public void Advance(double seconds)
    {
        for (var frames = (int)Math.Round(seconds / FrameSeconds); frames > 0; frames--)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds, and throws when it has not within the limit of game time.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 60)
    {
        for (var frames = (int)(limitSeconds / FrameSeconds); !condition(); frames--)
        {
            if (frames <= 0)
            {
                throw new TimeoutException($"Still waiting after {limitSeconds} s of game time.");
            }

            Step();
        }
    }

    /// <summary>Steps until the task has ended, and passes on its failure.</summary>
    public void Run(Task task, double limitSeconds = 60)
    {
        RunUntil(() => task.IsCompleted, limitSeconds);
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Run(Task, double)"/>
    public T Run<T>(Task<T> task, double limitSeconds = 60)
    {
        Run((Task)task, limitSeconds);
        return task.Result;
    }

    /// <summary>Pauses the game, moves every clock on, and resumes.</summary>
    public void Away(TimeSpan span)
    {
        Application.NotifyPaused(true);
        Io.WaitUntilIdle(Io.Patience);
        Clock.Advance(span);
        Application.NotifyPaused(false);
        Step();
    }

    /// <summary>Presses and releases at a screen point, a frame each.</summary>
    public void Tap(Vector2 point)
    {
        Input.NotifyPointerDown(point);
        Step();
        Input.NotifyPointerUp(point);
        Step();
    }

    /// <summary>Taps the middle of a node. Whatever is in front of it gets the tap, as it would from a player.</summary>
    public void Tap(Node node) => Tap(Camera.WorldToScreen(node.WorldCenter));

    /// <summary>Presses, moves evenly between two screen points, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Input.NotifyPointerDown(from);
        Step();
        for (var frame = 1; frame <= frames; frame++)
        {
            Input.NotifyPointerMove(Vector2.Lerp(from, to, (float)frame / frames));
            Step();
        }

        Input.NotifyPointerUp(to);
        Step();
    }

    public void Back()
    {
        Input.NotifyBack();
        Step();
    }

    public void Type(string text)
    {
        Input.NotifyText(text);
        Step();
    }

    /// <summary>Saves a picture of the window as a PNG file.</summary>
    public void Screenshot(string path)
    {
        using var image = Renderer.Capture();
        using var png = image.Encode();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, png.ToArray());
        ThrowUnreported();
    }

    public override void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        try
        {
            Runtime.Stop();
            base.Dispose();
        }
        finally
        {
            RemoveOwnFolder();
        }
    }

    private void RemoveOwnFolder()
    {
        if (_ownsDataFolder)
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }

    private void Record(LogEntry entry)
    {
        const int KeptEntries = 4000;
        lock (_log)
        {
            _log.RemoveRange(0, _log.Count < KeptEntries ? 0 : KeptEntries / 2);
            _log.Add(entry);
            _unreported ??= ThrowsOnUnhandled ? entry.Exception : null;
        }
    }

    private void ThrowUnreported()
    {
        if (Interlocked.Exchange(ref _unreported, null) is { } error)
        {
            throw new InvalidOperationException($"Unhandled in frame {Time.Frame}: {error.Message}", error);
        }
    }
}
