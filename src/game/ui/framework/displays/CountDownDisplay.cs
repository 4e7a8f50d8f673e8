using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>How the time left is written.</summary>
public enum CountDownDateFormat
{
    /// <summary>Minutes and seconds, or from an hour on hours and minutes: 59:59, 01:00.</summary>
    TwoDecimalsWithColon,

    /// <summary>00:59:59.</summary>
    ThreeDecimalsWithColon,

    /// <summary>The two largest units: 1h 2m.</summary>
    TwoDecimalWithPrefixes,

    /// <summary>59:59, 01:00:00.</summary>
    CountdownWithColon,

    /// <summary>A clock, or from a day on days and hours: 1d 1h.</summary>
    CountdownWithPrefixes,
}

/// <summary>
/// Writes the time left into a text at every heartbeat, while it is switched on with <see cref="SetDisplayActive"/>.
/// </summary>
public sealed class CountDownDisplay
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<CountDownDisplay>();

    private const int Minute = 60;
    private const int Hour = 60 * Minute;
    private const int Day = 24 * Hour;

    private readonly KBRText _text;

    // The characters of the time are written here and handed to the label as they are, so a new second makes no string.
    private readonly char[] _letters = new char[TimeText.Longest];
    private string[] _units = [];
    private DateTime _countDownCompletion;
    private IDisposable? _heartBeat;

    // What the text shows now: a countdown of days and hours changes its words once an hour, so most beats have nothing
    // to write and must not build the same string again.
    private long _shownStep = -1;
    private string? _shownLanguage;
    private int _shownLength;
    private bool _isActive;
    private bool _textEnabled = true;

    /// <param name="text">Set letter by letter from then on, so that each new second costs no shaping and no painting.</param>
    /// <param name="dateFormat">How the time is written.</param>
    public CountDownDisplay(KBRText text, CountDownDateFormat dateFormat = CountDownDateFormat.TwoDecimalsWithColon)
    {
        (_text, DateFormat) = (text, dateFormat);
        text.IsTicking = true;
    }

    /// <summary>Raised at every redraw while the time is up, if <see cref="PrintFinishedWhenTimeIsZero"/> is set.</summary>
    public event Action? OnFinished;

    public KBRText Text => _text;

    public CountDownDateFormat DateFormat
    {
        get;
        set => (field, _shownStep) = (value, -1);
    }

    public bool PrintFinishedWhenTimeIsZero { get; set; }

    /// <summary>Shown instead of <see cref="Text"/> once the time is up.</summary>
    public KBRText? FinishedText { get; set; }

    /// <summary>Whether <see cref="FinishedText"/> keeps the words that it has.</summary>
    public bool FinishedTextLocalizedExternally { get; set; }

    private IDateTimeProvider Clock => field ??= _text.Service<IDateTimeProvider>();

    private ReadOnlySpan<char> Shown => _letters.AsSpan(0, _shownLength);

    public void SetCountDown(float seconds) => SetCountDown(Clock.UtcNow.AddSeconds(seconds));

    public void SetCountDown(DateTime utcEnd)
    {
        _countDownCompletion = utcEnd;
        Redraw();
    }

    /// <summary>Switching it off leaves the last text in place.</summary>
    public void SetDisplayActive(bool isActive)
    {
        _isActive = isActive;
        if (isActive && _heartBeat is null)
        {
            _heartBeat = Broker.Subscribe<HeartBeatEvent>(_ => Redraw());
            _heartBeat.AddTo(_text);
        }

        Redraw();
    }

    public bool IsDisplayActive() => _isActive;

    /// <summary>Sets the end and switches the display on.</summary>
    public void Start(DateTime utcEnd)
    {
        _countDownCompletion = utcEnd;
        SetDisplayActive(true);
    }

    public void UpdateText()
    {
        var seconds = Math.Max(0, (_countDownCompletion - Clock.UtcNow).TotalSeconds);
        if (seconds == 0 && PrintFinishedWhenTimeIsZero)
        {
            ShowFinished();
            return;
        }

        if (!_textEnabled)
        {
            FinishedText?.Active = false;
            _textEnabled = _text.Active = true;
        }

        var step = Step((int)seconds);
        var language = Localization.GetSelectedLanguageId();
        if (step == _shownStep && language == _shownLanguage && _text.Letters.SequenceEqual(Shown))
        {
            return;
        }

        if (language != _shownLanguage)
        {
            // The units are the same words until the language changes.
            _units = [Unit("time.day.short"), Unit("time.hour.short"), Unit("time.min.short"), Unit("time.seconds.short")];
        }

        var text = new TimeText(_letters);
        Write(ref text, seconds);
        _text.SetText(text.Written);
        (_shownStep, _shownLanguage) = (step, language);
        _shownLength = text.Length;
    }


    /// <summary>
    /// A number that changes exactly when the written time does: the seconds counted in the smallest unit that the format
    /// shows, tagged with that unit.
    /// </summary>
    private long Step(int whole)
    {
        var unit = DateFormat switch
        {
            CountDownDateFormat.TwoDecimalWithPrefixes => whole >= Day ? Hour : whole >= Hour ? Minute : 1,
            CountDownDateFormat.CountdownWithPrefixes => whole >= Day ? Hour : 1,
            CountDownDateFormat.TwoDecimalsWithColon => whole >= Hour ? Minute : 1,
            _ => 1,
        };
        return ((long)(whole / unit) << 12) | (uint)unit;
    }

    private static string Unit(string key) => Localizer.Localize(key);

    private void Redraw()
    {
        if (_isActive)
        {
            UpdateText();
        }
    }

    private void Write(ref TimeText text, double seconds)
    {
        switch (DateFormat)
        {
            case CountDownDateFormat.ThreeDecimalsWithColon:
                TimeText.HmsLong(ref text, (int)seconds);
                break;
            case CountDownDateFormat.TwoDecimalWithPrefixes:
                text.TwoUnits((float)seconds, _units[0], _units[1], _units[2], _units[3]);
                break;
            case CountDownDateFormat.CountdownWithColon:
                TimeText.HmsDynamicShort(ref text, (int)seconds);
                break;
            case CountDownDateFormat.CountdownWithPrefixes:
                text.CountdownWithPrefixes((int)seconds, _units[0], _units[1]);
                break;
            default:
                TimeText.HmsShort(ref text, (int)seconds);
                break;
        }
    }

    private void ShowFinished()
    {
        if (FinishedText is null || !FinishedTextLocalizedExternally)
        {
            (FinishedText ?? _text).SetWithLocalization("timer.finished");
        }

        if (FinishedText is not null)
        {
            (FinishedText.Active, _text.Active, _textEnabled) = (true, false, false);
        }

        try
        {
            OnFinished?.Invoke();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"Fix error in action of timer: {error.Message}");
        }
    }
}
