using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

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
