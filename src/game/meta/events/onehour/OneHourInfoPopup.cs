using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>Asks for the one-hour race's rules.</summary>
public sealed class OneHourInfoPopupData() : PopupData("OneHourInfoPopup");

/// <summary>The race's rules: join for an hour, collect tokens with colour bombs, and the best places win.</summary>
public sealed class OneHourInfoPopupView() : EventInfoPopupView(
    "oneHour.info.title",
    "events/info-one-hour",
    ("events/one-hour-icon", "oneHour.info.join"),
    ("events/one-hour-counter", "oneHour.info.collect"),
    ("events/rank-1", "oneHour.info.rewards"));

/// <summary>The race's how-to-play page. Opening it is reported with the race's attributes.</summary>
public sealed class OneHourInfoPopup(OneHourManager oneHourManager) : EventInfoPopup<OneHourInfoPopupView, OneHourInfoPopupData>
{
    public override async Task Initialize(OneHourInfoPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        AnalyticsManager.SendAction(EventIdConstants.OpenOneHourHowToPlay, oneHourManager.GetEventAttributes());
    }
}

/// <summary>Opens the race's rules from an info button, once at a time: presses while it opens are ignored.</summary>
public sealed class OneHourInfoButtonGuard
{
    private bool _blockInfoButton;

    public void Open(PopupManager popups)
    {
        if (_blockInfoButton)
        {
            return;
        }

        _blockInfoButton = true;
        OpenInfo().Forget();

        async Task OpenInfo()
        {
            try
            {
                await popups.Open(new OneHourInfoPopupData(), PopupShowActions.HideAll);
            }
            finally
            {
                _blockInfoButton = false;
            }
        }
    }
}
