using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The tile with which one booster is taken into a level.</summary>
public sealed class SIToogleButton : Node
{
    private const float Side = 176;

    private readonly Sprite _pressedBackground = new Sprite("ui/button-yellow").Stretched();
    private readonly Sprite _checkMark = Sprite.Icon("icons/tick-green", 76);
    private readonly Sprite _addImage = Sprite.Icon("ui/plus", 68);
    private readonly Badge _pip = new();
    private readonly Sprite _unlimitedView = new("ui/pill-dark", Side + 8, 52);
    private readonly KBRText _unlockLevelText = Texts.Outlined(null, Side - 24, 40, 30);
    private readonly CountDownDisplay _countDown;
    private readonly Sprite _icon;

    public SIToogleButton(ResourceType resourceType)
    {
        (ResourceType, Name, Size) = (resourceType, $"{resourceType}Toggle", new Vector2(Side));
        _icon = Pictures.Resource(resourceType, 124).At(0, 8);
        Button = Add(new KBRButton { Name = $"{resourceType}Button" }.Sized(Side, Side).With(
            new Sprite("ui/button-blue").Stretched(),
            _pressedBackground,
            _icon,
            _unlimitedView.Anchored(Anchor.Bottom, 0, 4)));
        foreach (var corner in new Node[] { _checkMark, _addImage, _pip })
        {
            Button.Add(corner.Anchored(Anchor.BottomRight, -14, 18));
        }

        _unlimitedView.Add(new Sprite("ui/infinity-tag").Anchored(Anchor.Center, Side / 2 - 24, Side - 20));
        _countDown = new(_unlimitedView.Add(Texts.Outlined(size: 30).Stretched(6)), CountDownDateFormat.CountdownWithPrefixes);
        LockedButton = Add(new KBRButton { Name = $"{resourceType}LockedButton" }.Sized(Side, Side).With(
            new Sprite("ui/button-grey").Stretched(), Sprite.Icon("icons/lock", 88).At(0, 26), _unlockLevelText.At(0, -42)));
    }

    /// <summary>The looks of the tile.</summary>
    public enum ViewState
    {
        None,
        Locked,
        Pressed,
        Unpressed,
        Unlimited,
    }

    public ResourceType ResourceType { get; }

    public KBRButton Button { get; }

    public KBRButton LockedButton { get; }

    public ViewState MyState { get; private set; }

    public void UpdateViewAsLocked(int unlockLevel)
    {
        _unlockLevelText.SetWithLocalization("level", unlockLevel);
        Show(ViewState.Locked);
    }

    public void UpdateViewAsPressed()
    {
        Show(ViewState.Pressed);
        _checkMark.PopIn();
        _icon.KillTweens(complete: true);
        _icon.PunchScale(0.2f, 0.35f);
    }

    public void UpdateViewAsUnpressed(int ownedCount) => Show(ViewState.Unpressed, ownedCount);

    public void UpdateViewAsUnlimited(float secondsLeft)
    {
        _countDown.SetCountDown(secondsLeft);
        Show(ViewState.Unlimited);
    }

    private void Show(ViewState state, int ownedCount = 0)
    {
        MyState = state;
        LockedButton.Active = state == ViewState.Locked;
        Button.Active = !LockedButton.Active;
        _pressedBackground.Active = state is ViewState.Pressed or ViewState.Unlimited;
        _checkMark.Active = state == ViewState.Pressed;
        _addImage.Active = state == ViewState.Unpressed && ownedCount == 0;
        _pip.SetCount(ownedCount);
        _countDown.SetDisplayActive(_unlimitedView.Active = state == ViewState.Unlimited);
    }
}
