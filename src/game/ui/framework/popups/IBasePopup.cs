/*
 * Lets PopupManager run popups of any view and data type: it calls SetData, Initialize and Appear
 * in that order, later Disappear and then Dispose.
 */
namespace Kelbrine.UI;

/// <summary>A popup's presenter, as the <see cref="PopupManager"/> drives it.</summary>
public interface IBasePopup : IDisposable
{
    PopupView View { get; }

    PopupData Data { get; }

    Type ViewType { get; }

    bool IsDisposed { get; }

    string GetUniqueName();

    void SetData(PopupData data);

    Task Initialize(PopupView view, CancellationToken cancellationToken);

    Task Appear(bool isImmediate);

    Task Disappear(bool isImmediate);

    void TapOutside();

    void GoBack();
}
