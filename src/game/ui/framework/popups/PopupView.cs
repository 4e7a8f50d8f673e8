using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>What a popup shows. It fills the screen; a framed one pops in, and any other fades in.</summary>
public abstract class PopupView : Node, IDisposable
{
    private const float AppearSeconds = 0.25f;
    private const float DisappearSeconds = 0.12f;
    private const float FoldedScale = 0.8f;
    private const string TapShieldName = "TapShield";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<PopupView>();

    private readonly CancellationTokenSource _disposal = new();
    private Tween? _transition;
    private bool _isBuilt;
    private bool _isShielded;

    protected PopupView()
    {
        DisposeCancellationToken = _disposal.Token;
        this.Stretched();
        AddComponent<AudioPopupState>();
    }

    public Node Root => this;

    public bool IsDisposed { get; private set; }

    public CancellationToken DisposeCancellationToken { get; }

    private Vector2 HiddenScale => new(this.Find<PopupFrame>() is null ? 1 : FoldedScale);

    public void SetVisible(bool isVisible) => Active = isVisible;

    public virtual Task PlayAppear(bool isImmediate)
    {
        _transition?.Kill();
        (Scale, Alpha) = isImmediate ? (Vector2.One, 1) : (HiddenScale, 0);
        return isImmediate ? Task.CompletedTask : Play(
            SoundEffects.PlaySfxUIPopupOpen,
            this.ScaleTo(1, AppearSeconds).Eased(Ease.OutBack),
            this.FadeTo(1, AppearSeconds / 2));
    }

    public virtual Task PlayDisappear(bool isImmediate)
    {
        _transition?.Kill();
        return isImmediate || !IsLive ? Task.CompletedTask : Play(
            SoundEffects.PlaySfxUIPopupClose,
            this.ScaleTo(HiddenScale, DisappearSeconds).Eased(Ease.InBack),
            this.FadeTo(0, DisappearSeconds).Eased(Ease.InQuad));
    }

    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        _disposal.Cancel();
        _disposal.Dispose();
        Destroy();
    }

    /// <summary>
    /// Lays a shield under everything the view shows, reaching past the safe area, so that a tap anywhere on the popup stops
    /// there and nothing under it answers. A popup with the backdrop has no need of one: the backdrop takes those taps and
    /// turns them into taps outside.
    /// </summary>
    internal void ShieldWhatLiesBelow()
    {
        if (!_isShielded)
        {
            _isShielded = true;
            Add(new Node(TapShieldName) { ReceivesInput = true, IgnoresLayout = true }.Stretched(-UiCanvas.Height)).SiblingIndex = 0;
        }
    }

    /// <summary>Builds the view outside of the engine's hooks, so that a failure reaches whoever opens the popup.</summary>
    internal void Assemble(Action<Node>? inject = null)
    {
        if (!_isBuilt)
        {
            _isBuilt = true;
            Add(Build());
            inject?.Invoke(this);
            Initialize();
        }
    }

    /// <summary>Lays out the view's parts. It runs once, before the presenter sees the view.</summary>
    protected abstract Node Build();

    /// <summary>Runs after <see cref="Build"/>, for a view that wires its own parts.</summary>
    protected virtual void Initialize()
    {
    }

    protected override void OnCreate() => Assemble();

    protected override void OnDestroy()
    {
        if (!IsDisposed)
        {
            Logger.Warn($"{Name} is destroyed before calling dispose");
            Dispose();
        }
    }

    private Task Play(uint sound, Tween scale, Tween fade)
    {
        AudioManager.PlayFx(sound);
        _transition = new Sequence().Append(scale).Join(fade).Unscaled().For(this);
        return _transition.WaitAsync();
    }
}

/// <summary>The view of a <see cref="Popup3D{TView, TData}"/>.</summary>
public abstract class Popup3DView : PopupView;
