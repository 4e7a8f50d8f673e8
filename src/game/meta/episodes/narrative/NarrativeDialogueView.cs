using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>A speech bubble. It follows its speaker, stays inside its parent, and releases itself when it has closed.</summary>
public sealed class NarrativeDialogueView : Node, IDisposable
{
    private const float WidestText = 480;
    private const float NarrowestBubble = 240;
    private const float ScreenMargin = 16;
    private const float ArrowMargin = 60;
    private const float ArrowLength = 36;

    private static readonly Vector2 Padding = new(72, 84);

    private readonly Node _balloon = new Sprite("ui/tooltip");
    private readonly Sprite _arrow = new("ui/tooltip-arrow");
    private readonly bool _hangsBelow;
    private readonly Animator _animator;
    private readonly Func<bool> _isGone;
    private NarrativeData _line = null!;
    private NarrativeNodeDefinition _definition = null!;
    private Node? _anchor;
    private bool _isOpen;
    private bool _isClosing;
    private bool _isDissapearFinished;
    private bool _isClosed;
    private CancellationToken _closing;

    /// <param name="arrowEdge">With its arrow at the top, the bubble hangs below the speaker.</param>
    public NarrativeDialogueView(VerticalPosition arrowEdge)
    {
        _hangsBelow = _arrow.FlipY = arrowEdge == VerticalPosition.Top;
        (Visible, IgnoresInput) = (false, true);
        Add(_balloon).Add(_arrow);
        _isGone = () => _isClosed || !IsLive;
        _animator = AddComponent(new Animator()
            .State("Waiting")
            .State(AnimationConstants.Appear, new Clip().Scale(this, (0, 0), (0.28f, 1, Ease.OutBack)))
            .State(
                AnimationConstants.Disappear,
                new Clip().Scale(this, (0, 1), (0.16f, 0, Ease.InBack)).AtEnd(OnDissapearFinished)));
    }

    /// <summary>Raised once, however the bubble ends.</summary>
    public event Action? OnClosed;

    public static string AddressOf(VerticalPosition arrowEdge) => $"Dialogue{arrowEdge}Prefab";

    /// <param name="anchor">The point of the scene at which the arrow points.</param>
    public void Initialize(NarrativeData line, NarrativeNodeDefinition definition, Node anchor)
    {
        (_line, _definition, _anchor) = (line, definition, anchor);
        var text = _balloon.Add(Texts.Styled(TextStyles.Body with { Size = 36 }, line.TextKey).At(0, -2));
        var widest = Math.Min(WidestText, Parent!.Size.X - 2 * ScreenMargin - Padding.X);
        text.Size = new Vector2(Math.Min(widest, text.PreferredSize.X + 4), 0);
        _balloon.Size = Vector2.Max(text.PreferredSize + Padding, new Vector2(NarrowestBubble, 0));
        _arrow.FlipX = definition.ArrowOrientation == HorizontalPosition.Right != _hangsBelow;
        if (NameKey() is { } name)
        {
            _balloon.Add(NameTag(name, line.NodeId).Pinned(Anchor.TopLeft, 24, 30));
        }
    }

    /// <summary>Waits for the line's delay, shows it for its duration, and starts to close.</summary>
    public async Task Open(CancellationToken token)
    {
        if (_isOpen)
        {
            return;
        }

        using var lifetime = CancellationTokenSource.CreateLinkedTokenSource(token, DestroyToken);
        try
        {
            await Wait.Seconds(_line.Delay, lifetime.Token);
            _isOpen = Visible = !_isClosing;
            _animator.SetTrigger(AnimationConstants.Appear);
            await Wait.Seconds(_line.Duration, lifetime.Token);
        }
        finally
        {
            // A line that ends by itself is not awaited by anyone: its bubble closes from its own frames, so that the
            // quiet frames of a scene whose characters talk make no garbage.
            StartClosing(lifetime.IsCancellationRequested, token);
        }
    }

    /// <summary>A bubble that has not opened yet goes at once.</summary>
    public async Task Close(CancellationToken token)
    {
        if (!StartClosing(token.IsCancellationRequested, token))
        {
            return;
        }

        try
        {
            await Wait.Until(_isGone, token);
        }
        finally
        {
            Finish();
        }
    }

    public void OnDissapearFinished() => _isDissapearFinished = true;

    public void Dispose()
    {
        OnClosed = null;
        AddressableWrapper.ReleaseInstance(this);
    }

    /// <summary>The view's own origin is the arrow's tip, so that the bubble grows out of its speaker.</summary>
    protected override void OnLateUpdate()
    {
        if (_isClosing)
        {
            if (_isDissapearFinished || _closing.IsCancellationRequested)
            {
                Finish();
            }

            return;
        }

        if (!_isOpen || !_anchor.IsAlive())
        {
            return;
        }

        var (area, half, up) = (Parent!.Rect.Inflate(-ScreenMargin), _balloon.Size / 2, _hangsBelow ? -1 : 1);
        var tip = Parent.ToLocal(_anchor.WorldPosition) + _definition.PositionOffset;
        var inwards = _definition.HorizontalPosition == HorizontalPosition.Left ? 1 : -1;
        var wanted = tip + new Vector2(inwards * half.X - _definition.ArrowOffsetFromAnchor, up * (half.Y + ArrowLength));
        var centre = Vector2.Clamp(wanted, area.Min + half, area.Max - half);
        var arrowX = Math.Clamp(tip.X - centre.X, ArrowMargin - half.X, half.X - ArrowMargin);

        // The picture's outline lies 8 above its bottom edge and 2 below its top; the arrow's lies 16 from its middle.
        _arrow.Position = new Vector2(arrowX, _hangsBelow ? half.Y - 2 + 16 : 8 - half.Y - 16);
        _balloon.Position = new Vector2(-arrowX, up * (half.Y + ArrowLength));
        LocalPosition = centre - _balloon.Position;
    }

    protected override void OnDisable()
    {
        if (_isClosing)
        {
            Finish();
        }
    }

    protected override void OnDestroy()
    {
        if (_isClosing)
        {
            Finish();
        }
    }

    /// <summary>
    /// Plays the bubble's way out, unless it never showed or is cut short; false when there is nothing to wait for, either
    /// because it has gone at once or because it was closing already.
    /// </summary>
    private bool StartClosing(bool isCut, CancellationToken token)
    {
        if (_isClosing)
        {
            return false;
        }

        (_isClosing, _closing) = (true, token);
        if (!_isOpen || isCut || !IsLive)
        {
            Finish();
            return false;
        }

        _animator.SetTrigger(AnimationConstants.Disappear);
        return true;
    }

    private void Finish()
    {
        if (_isClosed)
        {
            return;
        }

        _isClosed = true;
        try
        {
            OnClosed?.Invoke();
        }
        finally
        {
            Dispose();
        }
    }

    private static Box NameTag(string key, NarrativeNodeId speaker)
    {
        var shades = speaker switch
        {
            NarrativeNodeId.Dad => Palette.Blue,
            NarrativeNodeId.Mom => Palette.Red,
            NarrativeNodeId.Girl => Palette.Purple,
            NarrativeNodeId.Boy => Palette.Green,
            NarrativeNodeId.Dog or NarrativeNodeId.Cat => Palette.Orange,
            _ => Palette.Yellow,
        };
        var name = Texts.Styled(TextStyles.Outlined with { Size = 32, OutlineColor = shades.Dark }, key);
        return new Box(shades.Light, 26) { BottomColor = shades.Base, OutlineColor = shades.Dark, OutlineWidth = 4 }
            .Sized(name.PreferredSize.X + 48, 52).With(name);
    }

    private string? NameKey() => _line.NodeId.IsAUX() ? _definition.OptionalAuxHeaderTextKey
        : NarrativeNodeIdExtensions.Family.Contains(_line.NodeId)
            ? $"narrative.name.{_line.NodeId.ToNodeIdString().ToLowerInvariant()}"
        : null;
}
