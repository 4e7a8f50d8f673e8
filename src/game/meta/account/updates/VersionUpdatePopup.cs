using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Opens the <see cref="VersionUpdatePopup"/>.</summary>
public sealed class VersionUpdatePopupData() : PopupData("VersionUpdatePopup");

/// <summary>The update picture and the promise of new levels.</summary>
public sealed class VersionUpdatePopupView()
    : NoticePopupView("pictures/update", "popup.update.levels.title", "popup.update.levels.message", "popup.update.button");

/// <summary>Tells the player that further levels need a newer version.</summary>
public sealed class VersionUpdatePopup(IConfigurationManager configuration) : Popup<VersionUpdatePopupView, VersionUpdatePopupData>
{
    public override async Task Initialize(VersionUpdatePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.ConfirmButton.Active = configuration.ClientConfig.AndroidUrl.Length > 0;
        view.ConfirmButton.Clicked += () => OpenUrlHelper.Open(configuration.ClientConfig.AndroidUrl);
        view.CloseButton.Clicked += Close;
    }

    protected override void OnTapOutside() => Close();
}
