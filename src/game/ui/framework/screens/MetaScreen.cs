using Kelbrine.Audio;

namespace Kelbrine.UI;

/// <summary>The parameters of a screen of the main menu.</summary>
public class MetaScreenData;

/// <summary>The presenter of a screen of the main menu, as its group sees it.</summary>
public interface IBaseScreen<out TView, out TData> : IDisposable
{
    TView View { get; }

    TData Data { get; }

    void SetData(MetaScreenData data);
}

/// <summary>The logic of one of the screens that the player swipes between.</summary>
public abstract class MetaScreen<TView, TData> : IBaseScreen<TView, TData>
    where TView : MetaScreenView
    where TData : MetaScreenData
{
    public TView View { get; private set; } = null!;

    public TData Data { get; private set; } = null!;

    public bool IsDisposed { get; private set; }

    protected CancellationTokenSource? DisposeTokenSource { get; private set; }

    /// <summary>Cancelled when the screen is disposed.</summary>
    protected CancellationToken DisposeToken { get; private set; }

    public virtual void SetData(MetaScreenData data) => Data = (TData)data;

    public virtual Task Initialize(TView view, CancellationToken cancellationToken)
    {
        DisposeTokenSource = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        DisposeToken = DisposeTokenSource.Token;
        View = view;
        view.ScreenFocused += OnFocused;
        view.ScreenBecameVisible += OnBecameVisible;
        view.ScreenBecameInvisible += OnBecameInvisible;
        return view.Initialize(cancellationToken);
    }

    public virtual void Dispose()
    {
        if (View is not null)
        {
            View.ScreenFocused -= OnFocused;
            View.ScreenBecameVisible -= OnBecameVisible;
            View.ScreenBecameInvisible -= OnBecameInvisible;
        }

        DisposeTokenSource?.Cancel();
        DisposeTokenSource?.Dispose();
        DisposeTokenSource = null;
        IsDisposed = true;
    }

    protected virtual void OnBecameVisible()
    {
    }

    protected virtual void OnBecameInvisible()
    {
    }

    protected virtual void OnFocused() => VibrationManager.Vibrate(VibrationType.MainMenu);
}
