using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>The addresses of the pictures that show how a purchase ended.</summary>
public static class PaymentVisuals
{
    public const string Success = "PaymentSuccessVisual";
    public const string Failed = "PaymentFailedVisual";
    public const string Cancel = "PaymentCancelVisual";
    public const string Pending = "PaymentPendingVisual";
}

/// <summary>The keys of the title and the message, and the address of the picture.</summary>
public abstract class PurchaseResultPopupData(string resourcePath, string title, string message, string visualPrefabName)
    : PopupData(resourcePath)
{
    public string Title { get; } = title;

    public string Message { get; } = message;

    public string VisualPrefabName { get; } = visualPrefabName;
}

/// <summary>A picture, a message and one button.</summary>
public class PurchaseResultPopupView : PopupView
{
    public PurchaseResultPopupView() => Frame = new PopupFrame(null, CloseButton) { VisualRoot, MessageText, ConfirmButton };

    public KBRText TitleText => Frame.Title;

    public KBRText MessageText { get; } = Texts.Body();

    public Node VisualRoot { get; } = new Node(nameof(VisualRoot)).Sized(520, 360);

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ConfirmButton { get; } = Buttons.Primary("continue").Named(nameof(ConfirmButton));

    protected PopupFrame Frame { get; }

    /// <summary>The picture goes with the view.</summary>
    public async Task LoadVisualItem(string visualName, CancellationToken token)
    {
        if (!string.IsNullOrEmpty(visualName) && VisualRoot.Children.Count == 0)
        {
            await AddressableWrapper.InstantiateAssetAsync<Node>(visualName, VisualRoot, token);
        }
    }

    protected override Node Build() => Frame;
}

/// <summary>Tells how a purchase ended. Its buttons and the back key close it; a tap outside does not.</summary>
public abstract class PurchaseResultPopup<TView, TData> : Popup<TView, TData>
    where TView : PurchaseResultPopupView
    where TData : PurchaseResultPopupData
{
    public override async Task Initialize(TView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        await view.LoadVisualItem(Data.VisualPrefabName, DisposeToken);
        view.TitleText.SetWithLocalization(Data.Title);
        view.MessageText.SetWithLocalization(Data.Message);
        view.CloseButton.Clicked += OnCloseClicked;
        view.ConfirmButton.Clicked += OnConfirmClicked;
    }

    public override void GoBack() => OnCloseClicked();

    protected virtual void OnCloseClicked() => Close();

    protected virtual void OnConfirmClicked() => OnCloseClicked();
}

/// <summary>The data of a <see cref="PurchaseFailPopup"/>.</summary>
public sealed class PurchaseFailPopupData(string title, string message, string visualPrefabName)
    : PurchaseResultPopupData("PurchaseFailPopup", title, message, visualPrefabName);

/// <summary>The store refused, the player cancelled, or the payment is still pending.</summary>
public sealed class PurchaseFailPopup : PurchaseResultPopup<PurchaseResultPopupView, PurchaseFailPopupData>;

/// <summary>The data of a <see cref="PurchaseTimedOutPopup"/>.</summary>
public sealed class PurchaseTimedOutPopupData(string title, string message, string visualPrefabName)
    : PurchaseResultPopupData("PurchaseTimedOutPopup", title, message, visualPrefabName);

/// <summary>The store gave no answer in time.</summary>
public sealed class PurchaseTimedOutPopup : PurchaseResultPopup<PurchaseResultPopupView, PurchaseTimedOutPopupData>;

/// <summary>A callback that is given runs instead of closing the popup.</summary>
public sealed class PurchasePendingPopupData(string visualPrefabName, Action? onConfirm = null, Action? onCancel = null)
    : PurchaseResultPopupData(
        "PurchasePendingPopup",
        "popup.payment.successPending.title",
        "popup.payment.successPending.description",
        visualPrefabName)
{
    public Action? OnConfirm { get; } = onConfirm;

    public Action? OnCancel { get; } = onCancel;
}

/// <summary>An earlier order has gone through. Its rewards are granted already.</summary>
public sealed class PurchasePendingPopup : PurchaseResultPopup<PurchaseResultPopupView, PurchasePendingPopupData>
{
    protected override void OnCloseClicked() => (Data.OnCancel ?? Close)();

    protected override void OnConfirmClicked() => (Data.OnConfirm ?? Close)();
}
