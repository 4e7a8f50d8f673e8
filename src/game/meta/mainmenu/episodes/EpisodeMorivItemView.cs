/*
 * Draws one reusable card that shows different episodes in turn. The constructor builds all parts
 * once, and SetState or SetChampionsLeague then switches every state-dependent part on or off, so
 * nothing is left over from the entry shown before. The owner sets the texts, the picture, the
 * progress and the tap handler itself.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Where an episode stands in the player's story.</summary>
public enum EpisodeCardState
{
    Locked,
    Current,
    Completed,
}

/// <summary>The card of an episode: its picture, its number and title, and a padlock, its progress or a tick.</summary>
public sealed class EpisodeMorivItemView : DynamicScrollItemView
{
    public static readonly Vector2 CardSize = new(744, 520);

    private const float PhotoCorner = 32;

    private readonly Sprite _frame = new Sprite().Stretched();
    private readonly Sprite _disc = Sprite.Icon(null, 104).Anchored(Anchor.BottomLeft, 92, 108);
    private readonly Sprite _lock = Sprite.Icon("icons/lock", 176);
    private readonly Box _veil = new Box(Palette.Ink.Base.WithAlpha(0.55f)).Stretched();
    private readonly Sprite _tick = Sprite.Icon("icons/tick-green", 128).Anchored(Anchor.TopRight, -48, -44);
    private readonly Sprite _play = Sprite.Icon("ui/round-green", 96).Anchored(Anchor.BottomRight, -88, 104);
    private readonly Clip _rattle;

    public EpisodeMorivItemView()
    {
        Size = CardSize;
        NumberText.Wraps = DescriptionText.Wraps = false;
        var window = new Mask { CornerRadius = PhotoCorner }.Stretched(new Insets(40, 40, 40, 160)).With(PhotoIcon, _veil, _lock);
        // The veil and the padlock sit inside the rounded mask with the photo, so they are clipped
        // to its corners. The frame, number, title and signs stay outside it.
        Add(Button.Stretched()).With(
            _frame,
            window,
            Progress.Anchored(Anchor.Bottom, 0, 204),
            _disc.With(NumberText.At(0, 5)),
            DescriptionText.Pinned(Anchor.BottomLeft, 160, 68),
            _play.With(Sprite.Icon("icons/play", 56).At(3, 4)),
            _tick);
        // The swings shrink from 14 to 8 and end at 0, so the padlock is upright again after each
        // rattle.
        _rattle = new Clip().Rotate(_lock, (0, 0), (0.06f, 14), (0.16f, -12), (0.26f, 8), (0.36f, 0));
        // PlayDisabledAnimation fetches this component without a null check, so it has to be added
        // here.
        AddComponent<ClipPlayer>();
        // Subscribed once for the card's life. The handler is read at the moment of the tap, so
        // replacing OnClick is enough when the card changes its episode, and a null one ignores
        // the tap.
        Button.Clicked += () => OnClick?.Invoke();
    }

    public KBRButton Button { get; } = new() { PressedScale = 0.98f };

    /// <summary>Belongs to the one episode that the card shows now.</summary>
    public Action? OnClick { get; set; }

    public Sprite PhotoIcon { get; } = new Sprite { Fit = SpriteFit.Cover }.Stretched();

    public KBRText NumberText { get; } = Texts.Outlined(null, 72, 64, 52);

    public KBRText DescriptionText { get; } = Texts.Styled(TextStyles.Heading.AlignedLeft(), null, 440, 72);

    public ProgressBar Progress { get; } = new(440, KitColor.Yellow);

    public EpisodeCardState State { get; private set; }

    /// <summary>
    /// The tick and the play sign follow canPreview rather than the state: a current episode whose
    /// tasks are all done shows its progress, the tick and the play sign together.
    /// </summary>
    public void SetState(EpisodeCardState state, bool canPreview)
    {
        var color = state switch
        {
            EpisodeCardState.Locked => KitColor.Grey,
            EpisodeCardState.Current => KitColor.Orange,
            _ => KitColor.Blue,
        };
        State = state;
        _frame.Key = state == EpisodeCardState.Current ? "ui/frame-gold" : "ui/frame-blue";
        (_disc.Key, NumberText.Style) = (color.ArtKey("round"), NumberText.Style.OutlinedIn(color));
        // Grey frame, veil and padlock go together, and mark a locked episode alone.
        _frame.IsGreyed = _veil.Active = _lock.Active = state == EpisodeCardState.Locked;
        (Progress.Active, _tick.Active, _play.Active) = (state == EpisodeCardState.Current, canPreview, canPreview);
    }

    /// <summary>The league's card: gold, with the play sign while the league is open, else behind the padlock.</summary>
    public void SetChampionsLeague(bool isOpen)
    {
        // The frame stays gold in both cases; the disc's colour, the greying and the padlock tell
        // open from closed. A tick and a progress bar are never shown for the league.
        var color = isOpen ? KitColor.Yellow : KitColor.Grey;
        State = isOpen ? EpisodeCardState.Current : EpisodeCardState.Locked;
        _frame.Key = "ui/frame-gold";
        (_disc.Key, NumberText.Style) = (color.ArtKey("round"), NumberText.Style.OutlinedIn(color));
        _frame.IsGreyed = _veil.Active = _lock.Active = !isOpen;
        (Progress.Active, _tick.Active, _play.Active) = (false, false, isOpen);
    }

    /// <summary>
    /// Turns only the padlock, so it can be seen only on a card that shows one.
    /// </summary>
    public void PlayDisabledAnimation() => Get<ClipPlayer>()!.Play(_rattle);
}
