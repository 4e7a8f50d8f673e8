using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>What a static popup is shown with.</summary>
public abstract record StaticPopupData(string AssetKey)
{
    /// <summary>Injects the popup, if it needs that.</summary>
    public virtual IComponentContext? Resolver => null;
}

/// <summary>A popup for the boot, and for states that only a restart leaves. At most one of each class is open.</summary>
public abstract class StaticPopup<TPopup, TData> : UiCanvas, IStaticPopup
    where TPopup : StaticPopup<TPopup, TData>
    where TData : StaticPopupData
{
    // Just under the system's own dialogs.
    private const int Order = -10;
    private const float AppearSeconds = 0.25f;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger(nameof(TPopup));

    private static TPopup? _instance;
    private static bool _isLoading;

    private bool _isClosed;

    protected StaticPopup() => this.Sorted(DrawLayer.System, Order);

    public static async Task Show(TData data, CancellationToken cancellation = default)
    {
        if (_instance.IsAlive() || _isLoading)
        {
            Logger.Warn($"Instance of {nameof(TPopup)} already exists.");
            return;
        }

        _isLoading = true;
        try
        {
            // It may be the asset system's own failure that is to be shown, so its start is not waited for.
            _instance = (TPopup?)await AddressableWrapper.InstantiateAssetAsync(
                data.AssetKey, cancellation, parent: Stage.Root, resolver: data.Resolver, waitInitialize: false);
        }
        finally
        {
            _isLoading = false;
        }

        _instance?.Open(data);
    }

    public static void CloseStatic() => _instance?.Close();

    public void Close()
    {
        if (!_isClosed)
        {
            (_isClosed, IgnoresInput) = (true, true);
            Destroy();
            IStaticPopup.Remove(this);
            OnClosed();
        }
    }

    /// <summary>Takes the data and builds the panel.</summary>
    protected abstract PopupFrame Initialize(TData data);

    protected virtual void OnClosed()
    {
    }

    /// <summary>Wires a button that answers at most until the popup closes, whoever holds the global button lock.</summary>
    protected TButton Wire<TButton>(TButton button, Action clicked)
        where TButton : KBRButton
    {
        button.IsDebugButton = true;
        button.Clicked += () =>
        {
            if (!_isClosed)
            {
                clicked();
            }
        };
        return button;
    }

    protected override void OnDestroy()
    {
        Close();
        _instance = null;
    }

    private void Open(TData data)
    {
        Add(new Box(Palette.Night.WithAlpha(Darkinator.DefaultAlpha)) { ReceivesInput = true }.Stretched(-2));
        Add(Initialize(data)).Scaled(0.8f).ScaleTo(1, AppearSeconds).Eased(Ease.OutBack).Unscaled();

        // The back key does nothing here, and must not reach the game underneath either.
        Input.CaptureBack(static () => { }).AddTo(this);
        IStaticPopup.Add(this);
    }
}
