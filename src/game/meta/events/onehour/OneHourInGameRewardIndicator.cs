using System.Globalization;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>
/// The counter that pops up on the board where race tokens are earned. Gains at its place add up while it shows; it
/// hides a moment after the last one, and goes back to its owner's pool a second later unless a gain comes first.
/// </summary>
public sealed class OneHourInGameRewardIndicator : Node
{
    public const float MaxInterval = 0.2f;
    public const float ExtendedExtraSeconds = 0.6f;
    public const float ExtraLongWait = 3;
    public const float HideSeconds = 1;

    /// <summary>The counter is drawn at canvas size and scaled down into the board's world.</summary>
    private const float ScaleInWorld = 0.01f;

    private readonly Node _body;
    private int _added;
    private bool _inUse;
    private int _key;
    private double _lastSeen;
    private OneHourEventSystem? _master;
    private CancellationTokenSource? _waitAnimationTokenSource;
    private bool _extraLongWaitsEnabled;

    public OneHourInGameRewardIndicator()
    {
        Name = nameof(OneHourInGameRewardIndicator);
        SortingLayer = LayerConstants.LevelEffectsSpecialItem;
        SortingOrder = 500;
        _body = Add(new Node("Body").Sized(150, 80));
        _body.Add(Sprite.Icon("events/one-hour-counter", 72).Pinned(Anchor.Left, 0, 0));
        CountText = _body.Add(Texts.Outlined(width: 80, height: 64, size: 48).Pinned(Anchor.Right, 0, 0));
        CountText.Wraps = false;
        CountText.Text = "";
        _body.Scale = Vector2.Zero;
    }

    public KBRText CountText { get; }

    public bool IsInUse => _inUse;

    public int Added => _added;

    public void Init(OneHourEventSystem oneHourEventSystem, int key, Vector2 worldPosition)
    {
        _extraLongWaitsEnabled = false;
        WorldPosition = worldPosition;
        Scale = new Vector2(ScaleInWorld);
        (_master, _key) = (oneHourEventSystem, key);
        Active = true;
    }

    public void Trigger(int count, OneHourRewardDisplayType displayType)
    {
        CancelPendingRelease();
        _extraLongWaitsEnabled = displayType switch
        {
            OneHourRewardDisplayType.Locked => true,
            OneHourRewardDisplayType.Unlocked => false,
            _ => _extraLongWaitsEnabled,
        };
        Show(hitTarget: true);
        _inUse = true;
        _lastSeen = Time.Now + (displayType == OneHourRewardDisplayType.Extended ? ExtendedExtraSeconds : 0);
        _added += count;
        CountText.Text = _added < 1 ? " " : _added.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gives the counter back to its owner, unless it is still showing: then it goes once it has hidden.</summary>
    public void Release()
    {
        if (_inUse)
        {
            return;
        }

        CancelPendingRelease();
        _master?.ReleaseIndicator(_key);
    }

    public async Task WaitAnimationAndRelease()
    {
        var source = _waitAnimationTokenSource = new CancellationTokenSource();
        try
        {
            await Wait.Seconds(HideSeconds, source.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (!_inUse)
        {
            Release();
        }
    }

    protected override void OnUpdate()
    {
        if (!_inUse || Time.Now - _lastSeen < (_extraLongWaitsEnabled ? ExtraLongWait : MaxInterval))
        {
            return;
        }

        Show(hitTarget: false);
        (_inUse, _added) = (false, 0);
        WaitAnimationAndRelease().Forget();
    }

    private void CancelPendingRelease()
    {
        if (_waitAnimationTokenSource is { } source)
        {
            source.Cancel();
            source.Dispose();
            _waitAnimationTokenSource = null;
        }
    }

    // Each gain pops the counter; hiding shrinks it away.
    private void Show(bool hitTarget)
    {
        _body.KillTweens();
        if (hitTarget)
        {
            _body.Scale = new Vector2(_inUse ? 1.25f : 0.4f);
            _body.ScaleTo(1, 0.25f).Eased(Ease.OutBack);
        }
        else
        {
            _body.ScaleTo(0, 0.3f).Eased(Ease.InBack);
        }
    }
}

/// <summary>Gives its counter back at once, for a hook at the end of the counter's hiding.</summary>
public sealed class OneHourInGameRewardIndicatorInstantReleaser : Component
{
    public OneHourInGameRewardIndicator? Target { get; set; }

    public void Release() => Target?.Release();
}
