using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>A tab of the bottom bar. The selected one is twice as wide, with a raised picture and a caption.</summary>
public sealed class BottomHudButton : KBRButton
{
    public const float SelectedFlexibleWidth = 2;
    public const float TweenDuration = 0.2f;

    private const float IconSide = 108;
    private const float LabelHeight = 48;
    private const float LabelUpPosition = 36;
    private const float ImageDownPosition = 8;
    private const float ImageUpPosition = 76;
    private const float ImageUpScale = 1.41f;

    private readonly Node _icon;
    private readonly Node _padlock;
    private readonly KBRText _label;
    private readonly ClipPlayer _player;
    private readonly Clip _wiggle;
    private Tween? _tween;
    private float _selection;

    /// <param name="name">Of the picture and the caption: "home" shows "menu/tab-home".</param>
    /// <param name="isLocked">Adds a padlock.</param>
    public BottomHudButton(string name, bool isLocked = false)
    {
        (Name, PressedScale) = ($"{char.ToUpperInvariant(name[0])}{name[1..]}Button", 0.97f);
        var picture = Sprite.Icon($"menu/tab-{name}", IconSide);
        _icon = Add(new Node("Icon").With(picture));
        _padlock = _icon.Add(Sprite.Icon("icons/lock", 60).At(36, -32).With(new MaintainOriginalScale(_icon)));
        _padlock.Active = isLocked;

        _label = Add(Texts.Outlined($"scene.main.tab.{name}", 252, LabelHeight, 36).Anchored(Anchor.Bottom));
        _label.Wraps = false;
        _player = AddComponent<ClipPlayer>();
        _wiggle = new Clip().Rotate(picture, (0, 0), (0.1f, 7), (0.22f, -5), (0.36f, 0));
        Pose(0);
    }

    public event Action? WidthChanged;

    /// <summary>Whether it carries a padlock: its screen is not open yet.</summary>
    public bool IsLocked
    {
        get => _padlock.Active;
        set => _padlock.Active = value;
    }

    /// <summary>Its share of the bar, against 1 for a plain tab.</summary>
    public float FlexibleWidth => float.Lerp(1, SelectedFlexibleWidth, _selection);

    public void Selected(bool forced = false) => TurnTo(1, forced);

    public void UnSelected(bool forced = false) => TurnTo(0, forced);

    private void TurnTo(float selection, bool forced)
    {
        _tween?.Kill();
        if (forced)
        {
            Pose(selection);
            return;
        }

        _tween = Tween.To(_selection, selection, TweenDuration, Pose).Unscaled().For(this);
        if (selection > 0)
        {
            _tween.OnComplete(() => _player.Play(_wiggle));
        }
    }

    private void Pose(float selection)
    {
        _selection = selection;
        _icon.At(0, float.Lerp(ImageDownPosition, ImageUpPosition, selection))
            .Scaled(float.Lerp(1, ImageUpScale, selection));
        _label.At(0, float.Lerp(-LabelHeight, LabelUpPosition, selection)).Active = selection > 0;
        WidthChanged?.Invoke();
    }
}
