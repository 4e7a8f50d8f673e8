/*
 * Relays the player's answer to the shuffle question through ShuffleConfirmed and ShuffleCanceled.
 * It neither closes itself nor starts the shuffle: its owner shows and hides it with Activate and
 * Deactivate and acts on the events. Initialize connects the buttons and Dispose disconnects them.
 */
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Asks before a shuffle is spent. It belongs to the booster panel, not to the popup manager.</summary>
public sealed class ShuffleBoosterPopup : Node, IDisposable
{
    private readonly TextButton _shuffleButton = Buttons.Primary("popup.shuffle.action").Named("ShuffleButton");
    private readonly KBRButton _cancelButton = Buttons.Close().Named("CancelButton");
    private IBoosterSystem? _boosterSystem;

    public ShuffleBoosterPopup()
    {
        var picture = new Node("Picture")
        {
            new Sprite("boosters/shuffle-swirl", 360, 360) { Tint = Palette.Purple.Light }
                .With(new UiRectRotator { OneTimeDuration = 8 }),
            new Sprite("boosters/shuffle-cat", 300, 300),
        };
        var frame = Add(new PopupFrame("popup.shuffle.title", _cancelButton) { picture.Sized(360, 340), _shuffleButton });
        AddComponent(new ClipPlayer { AutoPlay = new Clip().Scale(frame, (0, 0.6f), (0.25f, 1, Ease.OutBack)) });
    }

    public event Action? ShuffleConfirmed;

    public event Action? ShuffleCanceled;

    public KBRText ShuffleText => _shuffleButton.Label;

    public void Initialize(IBoosterSystem boosterSystem)
    {
        _boosterSystem = boosterSystem;
        // Until these handlers are attached, neither button has any effect outside the popup.
        _shuffleButton.Clicked += OnShuffleClicked;
        _cancelButton.Clicked += OnCancelClicked;
    }

    public void Activate() => Active = true;

    public void Deactivate() => Active = false;

    public void Dispose()
    {
        _shuffleButton.Clicked -= OnShuffleClicked;
        _cancelButton.Clicked -= OnCancelClicked;
    }

    private void OnShuffleClicked() => ShuffleConfirmed?.Invoke();

    private void OnCancelClicked()
    {
        // The filter is asked with null because a button is no cell. Only an explicit false blocks
        // the cancel: with no booster system or no filter the result is null, and the cancel goes
        // through.
        if (_boosterSystem?.HandleClickedFilter?.Invoke(null) != false)
        {
            ShuffleCanceled?.Invoke();
        }
    }
}
