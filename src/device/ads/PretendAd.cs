/*
 * Runs a five-second film on a canvas in the system layer and tells its owner of the outcome
 * through two callbacks. OnUpdate advances one clock, from which the picture, the bar and the text
 * are all worked out, and calls the reward when that clock reaches the end. The close button and
 * the back input both lead to Close, which works at any moment; closing early means no reward.
 */
namespace Kelbrine.Device;

/// <summary>A few seconds of a hopping toy frog, over everything else. It pays when it has run to its end.</summary>
public sealed class PretendAd : UiCanvas
{
    public const float Seconds = 5;

    /// <summary>
    /// Counts pictures, not whole hops: at 4, the four entries of Frames take one second.
    /// </summary>
    private const float HopsPerSecond = 4;
    private const float BarWidth = 640;

    private static readonly string[] Frames = ["ads/frame-1", "ads/frame-2", "ads/frame-3", "ads/frame-2"];
    private static readonly Rgba Ink = Rgba.Hex(0x1F2050);

    private readonly Action _rewarded;
    private readonly Action _closed;
    private readonly Sprite _film = new(Frames[0], 828, 1100);
    private readonly Box _bar = new(Rgba.Hex(0xFFC93C), cornerRadius: 10);
    private readonly Label _status = new("", new TextStyle(38, Rgba.White));
    private float _elapsed;

    public PretendAd(Action rewarded, Action closed)
    {
        (_rewarded, _closed, SortingLayer) = (rewarded, closed, DrawLayer.System);
        this.With(
            new Box(Ink) { ReceivesInput = true }.Stretched(),
            _film.With(
                new Label("Hoppo", new TextStyle(128, Ink)).At(0, 440),
                new Label("Wind it up. Watch it hop!", new TextStyle(52, Ink)).At(0, -470)),
            new Box(Rgba.White.WithAlpha(0.2f), cornerRadius: 10).Sized(BarWidth, 20).At(0, -616).With(_bar.Pinned(Anchor.Left)),
            _status.At(0, -688),
            new Label("A pretend ad", new TextStyle(38, Rgba.White)).At(0, 632),
            new CloseAdButton(Close).At(336, 632));
    }

    protected override void OnCreate() => Input.CaptureBack(Close).AddTo(this);

    protected override void OnUpdate()
    {
        // Read before the clock moves, so only the update that crosses the end pays: 4.99 to 5.01
        // does, 5.01 to 5.03 does not.
        var hadPaid = _elapsed >= Seconds;
        _elapsed += Time.UnscaledDelta;
        _film.Key = Frames[(int)(_elapsed * HopsPerSecond) % Frames.Length];
        // Half way, at 2.5 seconds, the bar is 320 wide; the lower limit keeps it at 25.6, wider
        // than its two rounded ends.
        _bar.Sized(BarWidth * Math.Clamp(_elapsed / Seconds, 0.04f, 1), 20);
        _status.Text = _elapsed < Seconds ? $"Reward in {MathF.Ceiling(Seconds - _elapsed)}" : "Reward earned. You can close this.";
        if (!hadPaid && _elapsed >= Seconds)
        {
            _rewarded();
        }
    }

    private void Close()
    {
        // A second close does nothing, so the owner hears of it once.
        if (!IsDestroyed)
        {
            Destroy();
            _closed();
        }
    }

    private sealed class CloseAdButton : Sprite, IPointerHandler
    {
        private readonly Action _clicked;

        public CloseAdButton(Action clicked)
            : base("ui/close", 104, 104) => (_clicked, ReceivesInput) = (clicked, true);

        public void OnClick(Touch touch) => _clicked();
    }
}
