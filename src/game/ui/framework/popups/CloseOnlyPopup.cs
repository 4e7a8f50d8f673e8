namespace Kelbrine.UI;

/// <summary>A view that asks for nothing but to be closed, such as a page of help.</summary>
public interface ICloseRequestView
{
    event Action? CloseButtonClicked;
}

/// <summary>
/// A popup that only closes: on its view's close request and on the back key. A tap beside it does nothing, and the
/// popup beneath it stays open.
/// </summary>
public abstract class CloseOnlyPopup<TView, TData> : Popup<TView, TData>
    where TView : PopupView, ICloseRequestView
    where TData : PopupData
{
    public override async Task Initialize(TView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseButtonClicked;
    }

    public override void GoBack() => ClosePopup();

    public override void Dispose()
    {
        if (View is not null)
        {
            View.CloseButtonClicked -= OnCloseButtonClicked;
        }

        base.Dispose();
    }

    public void OnCloseButtonClicked() => ClosePopup();

    public void ClosePopup() => Close();
}
