using System.Globalization;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Opens the <see cref="TimeScaleCheat"/>.</summary>
public sealed class TimeScaleCheatData() : CheatData(nameof(TimeScaleCheat));

/// <summary>A field for the time scale above three buttons.</summary>
public sealed class TimeScaleCheatView : CheatView
{
    private const int LongestNumber = 12;

    public TimeScaleCheatView()
        : base("debugger.timeScale")
    {
        TimeScaleInputField.Initialize("", 0, LongestNumber);
        this.With(TimeScaleInputField, new Row(spacing: 12) { SlowDownButton, NormalSpeedButton, SpeedUpButton });
    }

    public KBRInputText TimeScaleInputField { get; } = new() { Name = nameof(TimeScaleInputField) };
    public KBRButton SlowDownButton { get; } = Buttons.Small("debugger.slower", KitColor.Blue, 208);
    public KBRButton NormalSpeedButton { get; } = Buttons.Small("debugger.normal", KitColor.Green, 208);
    public KBRButton SpeedUpButton { get; } = Buttons.Small("debugger.faster", KitColor.Orange, 208);
}

/// <summary>Slows the game down or speeds it up. The choice outlasts the debugger.</summary>
public sealed class TimeScaleCheat : Cheat<TimeScaleCheatView, TimeScaleCheatData>
{
    // Beyond these the game stands still, or a frame has more to catch up on than it can.
    private const float Slowest = 1 / 1024f;
    private const float Fastest = 100;

    protected override void OnShow()
    {
        SetTimeScale(Time.Scale);
        View.SlowDownButton.Clicked += () => SetTimeScale(Time.Scale / 2);
        View.NormalSpeedButton.Clicked += () => SetTimeScale(1);
        View.SpeedUpButton.Clicked += () => SetTimeScale(Time.Scale * 2);
        View.TimeScaleInputField.OnDeselect += OnTimeScaleInputFieldEndEdit;
        View.TimeScaleInputField.InputField.Submitted += OnTimeScaleInputFieldEndEdit;
    }

    private void OnTimeScaleInputFieldEndEdit(string text) =>
        SetTimeScale(float.TryParse(text.Replace(',', '.'), CultureInfo.InvariantCulture, out var scale) ? scale : Time.Scale);

    private void SetTimeScale(float scale)
    {
        if (float.IsFinite(scale) && scale > 0)
        {
            Time.Scale = Math.Clamp(scale, Slowest, Fastest);
        }

        View.TimeScaleInputField.SetText(Time.Scale.ToString(CultureInfo.InvariantCulture));
    }
}
