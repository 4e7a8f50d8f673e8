using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>What a screen of the main menu shows. Its group tells it when it comes into view and takes the focus.</summary>
public abstract class MetaScreenView : Node, IDisposable
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<MetaScreenView>();

    public event Action? ScreenBecameVisible;

    public event Action? ScreenBecameInvisible;

    public event Action? ScreenFocused;

    public virtual Node Root => this;

    public bool IsDisposed { get; private set; }

    public virtual Task Initialize(CancellationToken cancellationToken) => Task.CompletedTask;

    public void SetVisible(bool isVisible) => (isVisible ? ScreenBecameVisible : ScreenBecameInvisible)?.Invoke();

    public void OnFocused() => ScreenFocused?.Invoke();

    public virtual void Dispose() => IsDisposed = true;

    protected override void OnDestroy()
    {
        if (!IsDisposed)
        {
            Logger.Warn($"{Name} is destroyed before calling dispose");
        }
    }
}
