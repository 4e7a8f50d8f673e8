using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>An update that is recommended or demanded, with its texts already localised.</summary>
public sealed class ForcedUpdatePopupData(string title, string message, bool isSoftUpdate, TaskCompletionSource<bool> completion)
    : PopupData("ForcedUpdatePopup")
{
    public string Title { get; } = title;
    public string Message { get; } = message;
    public bool IsSoftUpdate { get; } = isSoftUpdate;

    /// <summary>Set when a soft popup is left, in whatever way. A hard one never sets it.</summary>
    public TaskCompletionSource<bool> TaskCompletionSource { get; } = completion;
}

/// <summary>The update picture, a message and the way to the store.</summary>
public sealed class ForcedUpdatePopupView() : NoticePopupView("pictures/update", null, null, "popup.update.button");

/// <summary>Sends the player to the store. The hard variant cannot be dismissed.</summary>
public sealed class ForcedUpdatePopup(IConfigurationManager configuration) : Popup<ForcedUpdatePopupView, ForcedUpdatePopupData>
{
    public override async Task Initialize(ForcedUpdatePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        (view.TitleText.Text, view.MessageText.Text) = (Data.Title, Data.Message);
        view.CloseButton.Active = Data.IsSoftUpdate;
        view.ConfirmButton.Active = configuration.ClientConfig.AndroidUrl.Length > 0;
        view.CloseButton.Clicked += OnTapOutside;
        view.ConfirmButton.Clicked += OnConfirm;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Data is { IsSoftUpdate: true })
        {
            Data.TaskCompletionSource.TrySetResult(true);
        }
    }

    protected override void OnTapOutside()
    {
        if (Data.IsSoftUpdate)
        {
            Close();
        }
        else
        {
            OnConfirm();
        }
    }

    private void OnConfirm()
    {
        OpenUrlHelper.Open(configuration.ClientConfig.AndroidUrl);
        if (Data.IsSoftUpdate)
        {
            Close();
        }
    }
}
