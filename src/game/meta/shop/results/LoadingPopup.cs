using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>After how many seconds the popup closes itself, with 0 for never, and what follows then.</summary>
public sealed class LoadingPopupData(int autoCloseDelay, Action? onAutoClose) : PopupData("LoadingPopup")
{
    public int AutoCloseDelay { get; } = autoCloseDelay;

    public Action? OnAutoClose { get; } = onAutoClose;
}

/// <summary>A spinner on the backdrop.</summary>
public sealed class LoadingPopupView : PopupView
{
    protected override Node Build() => new Column(spacing: 40)
    {
        ShopParts.Spinner(), Texts.Outlined("popup.payment.waiting", PopupFrame.ContentWidth, 64, 48),
    };
}

/// <summary>Covers the screen while the store is asked. Nothing that the player does closes it.</summary>
public sealed class LoadingPopup : Popup<LoadingPopupView, LoadingPopupData>
{
    private bool _isCounting;

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        if (Data.AutoCloseDelay > 0 && !_isCounting)
        {
            _isCounting = true;
            TriggerAutoClose().Forget();
        }
    }

    private async Task TriggerAutoClose()
    {
        await Wait.Seconds(Data.AutoCloseDelay, DisposeToken);
        Close();
        Data.OnAutoClose?.Invoke();
    }
}
