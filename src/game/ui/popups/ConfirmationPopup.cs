using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>A question with its texts already localised. An action that is given has to close the popup itself.</summary>
public abstract class ConfirmationPopupData(
    string resourcePath, string title, string message, Action? onConfirm, Action? onCancel, string? visualPrefabName)
    : PopupData(resourcePath)
{
    public string Title { get; } = title;
    public string Message { get; } = message;
    public Action? OnConfirm { get; } = onConfirm;
    public Action? OnCancel { get; } = onCancel;

    /// <summary>The address of a picture to show above the message.</summary>
    public string? VisualPrefabName { get; } = visualPrefabName;
}

/// <summary>A title, an optional picture, a message and one button.</summary>
public abstract class ConfirmationPopupView : PopupView
{
    private const float PictureWidth = 520;
    private const float PictureHeight = 360;

    private readonly PopupFrame _frame;
    private Node? _visual;

    protected ConfirmationPopupView() => _frame = new PopupFrame(null, CloseButton);

    public KBRButton CloseButton { get; } = Buttons.Close();
    public TextButton ConfirmButton { get; } = Buttons.Primary("continue");
    public KBRText MessageText { get; } = Texts.Body(width: PopupFrame.ContentWidth - 48);
    public Node VisualRoot { get; } = new Column().Inactive();

    /// <summary>The view's own picture, which a body may show; it gives way to an illustration of the caller's.</summary>
    public Sprite OwnPicture { get; } = new Sprite(null, PictureWidth, PictureHeight).Inactive();

    public void SetTitle(string title) => _frame.Title.Text = title;

    public void SetMessage(string message) => MessageText.Text = message;

    public async Task LoadVisualItem(string? address, CancellationToken token)
    {
        if (!string.IsNullOrEmpty(address) && _visual is null)
        {
            _visual = await AddressableWrapper.InstantiateAssetAsync<Node>(address, VisualRoot, token);
            VisualRoot.Active = _visual is not null;
        }

        OwnPicture.Active = OwnPicture.Key is not null && !VisualRoot.Active;
    }

    public override void Dispose()
    {
        AddressableWrapper.ReleaseInstance(_visual);
        base.Dispose();
    }

    protected override Node Build() => _frame.With(BuildBody(), ConfirmButton);

    protected abstract Node BuildBody();
}

/// <summary>Shows a question and hands the answer to the caller's actions, or closes where there is none.</summary>
public abstract class ConfirmationPopup<TView, TData> : Popup<TView, TData>
    where TView : ConfirmationPopupView
    where TData : ConfirmationPopupData
{
    public override async Task Initialize(TView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.SetTitle(Data.Title);
        view.SetMessage(Data.Message);
        view.ConfirmButton.Clicked += Data.OnConfirm ?? Close;
        view.CloseButton.Clicked += OnCloseClicked;
        await view.LoadVisualItem(Data.VisualPrefabName, DisposeToken);
    }

    protected override void OnTapOutside() => OnCloseClicked();

    private void OnCloseClicked() => (Data.OnCancel ?? Close)();
}
