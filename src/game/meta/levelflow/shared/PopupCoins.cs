using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>
/// Shows the player's coins for as long as a popup is on screen: with the menu's counter, or with one of its own. A
/// counter of its own is for a level, and sits under the level's top panel, so that the goals and moves stay readable.
/// </summary>
public sealed class PopupCoins : Node
{
    private string? _hudActionSource;

    public PopupCoins() => this.Sized(280, 96).Pinned(Anchor.TopLeft, 32, -24);

    public void SetSource(bool showCoinHud, string actionSource)
    {
        if (showCoinHud)
        {
            _hudActionSource = actionSource;
        }
        else
        {
            this.Pinned(Anchor.TopLeft, 32, -HudController.PopupCounterTop);
            Add(new BalanceCounter(ResourceType.Coin, actionSource, Size.X)).Display.BringToFront(true, actionSource);
        }
    }

    protected override void OnEnable()
    {
        if (_hudActionSource is not null)
        {
            Broker.Publish(HudItemVisibilityChanged.GetSpecificResourceVisible(ResourceType.Coin, _hudActionSource));
        }
    }

    protected override void OnDisable()
    {
        if (_hudActionSource is not null)
        {
            Broker.Publish(HudItemVisibilityChanged.GetReset());
        }
    }
}
