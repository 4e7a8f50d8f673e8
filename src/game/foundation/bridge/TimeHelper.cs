/*
 * Adds up, frame by frame, how long the game has run unpaused, in total and since the last pause
 * change. Initialize keeps one node on the stage; its OnCreate zeroes the static totals, and
 * OnUpdate then adds the time since the previous frame. The getters give 0 until the node runs,
 * which OpenUrlHelper takes for a fresh resume, so it ignores taps.
 */
namespace Kelbrine.Foundation;

/// <summary>Measures how long the game has been on screen. It runs on through a restart.</summary>
public sealed class TimeHelper : Node
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TimeHelper");

    private static TimeHelper? _instance;
    private static double _screenOnTime;
    private static double _timePassedSinceResume;

    private double _lastScreenOnTimestamp;

    /// <summary>
    /// Listens from the first use of the class until OnCreate, so an earlier focus loss is still
    /// noted.
    /// </summary>
    static TimeHelper() => Application.FocusChanged += NoteEarlyFocusLoss;

    private TimeHelper()
    {
    }

    public static float AwakeTime { get; private set; }

    public static float ScreenOnTime => (float)_screenOnTime;

    public static float TimePassedSinceResume => (float)_timePassedSinceResume;

    /// <summary>The window lost the focus before the measuring began.</summary>
    public static bool IsApplicationPausedStatic { get; private set; }

    public static void Initialize()
    {
        if (!_instance.IsAlive())
        {
            _instance = Stage.Keep(new TimeHelper());
        }
    }

    protected override void OnCreate()
    {
        (_screenOnTime, _timePassedSinceResume, _lastScreenOnTimestamp) = (0, 0, Time.Real);
        AwakeTime = (float)Time.Real;
        Application.FocusChanged -= NoteEarlyFocusLoss;
        Application.PauseChanged += OnPauseChanged;
    }

    protected override void OnUpdate()
    {
        var now = Time.Real;
        if (!Application.IsPaused)
        {
            _screenOnTime += now - _lastScreenOnTimestamp;
            _timePassedSinceResume += now - _lastScreenOnTimestamp;
        }

        _lastScreenOnTimestamp = now;
    }

    protected override void OnDestroy()
    {
        Application.PauseChanged -= OnPauseChanged;
        if (!Application.IsQuitting)
        {
            Logger.Error("TimeHelper is destroyed before application quit.");
        }
    }

    private static void NoteEarlyFocusLoss(bool isFocused) => IsApplicationPausedStatic |= !isFocused;

    /// <summary>
    /// Runs on pause and on resume alike. Moving the timestamp keeps the absence out of the totals:
    /// after a resume at 60, a frame at 60.02 adds 0.02.
    /// </summary>
    private void OnPauseChanged(bool isPaused) => (_lastScreenOnTimestamp, _timePassedSinceResume) = (Time.Real, 0);
}
