namespace Kelbrine.UI;

/// <summary>The logic of a popup. One is made for each opening, and gets its collaborators through its constructor.</summary>
public abstract class Popup<TView, TData> : IBasePopup
    where TView : PopupView
    where TData : PopupData
{
    private static long _idCounter;

    private string _uniqueName = "";

    protected Popup() => DisposeToken = DisposeTokenSource.Token;

    /// <summary>Filled in by the container.</summary>
    public required PopupManager PopupManager { protected get; init; }

    /// <summary>Set by <see cref="Initialize"/>.</summary>
    public TView View { get; private set; } = null!;

    /// <summary>Set before <see cref="Initialize"/> runs.</summary>
    public TData Data { get; private set; } = null!;

    public bool IsDisposed { get; private set; }

    PopupView IBasePopup.View => View;

    PopupData IBasePopup.Data => Data;

    Type IBasePopup.ViewType => typeof(TView);

    protected CancellationTokenSource DisposeTokenSource { get; } = new();

    /// <summary>Cancelled when the popup has closed. Pass it to everything that the popup starts.</summary>
    protected CancellationToken DisposeToken { get; }

    public string GetUniqueName() => _uniqueName;

    public virtual void SetData(PopupData data) => Data = (TData)data;

    /// <summary>Runs while the view is still hidden. An override awaits this first, then fills and wires its view.</summary>
    public virtual Task Initialize(TView view, CancellationToken cancellationToken)
    {
        View = view;
        _uniqueName = $"{GetType().Name}_{++_idCounter}";
        return Task.CompletedTask;
    }

    Task IBasePopup.Initialize(PopupView view, CancellationToken cancellationToken) => Initialize((TView)view, cancellationToken);

    public async Task Appear(bool isImmediate)
    {
        if (View is null)
        {
            var problem = $"View of {GetType().Name} is null. "
                + "Did you forget to call base.Initialize(view, cancellationToken) in Initialize method?";
            Log.Error(problem);
            throw new InvalidOperationException(problem);
        }

        View.SetVisible(true);
        await OnAppear(isImmediate);
    }

    public async Task Disappear(bool isImmediate)
    {
        await OnDisappear(isImmediate);
        View.SetVisible(false);
    }

    public void TapOutside() => OnTapOutside();

    public virtual void GoBack() => OnTapOutside();

    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        DisposeTokenSource.Cancel();
        DisposeTokenSource.Dispose();
        View?.Dispose();
    }

    /// <summary>Starts closing this popup. It fits a button's handler as it is.</summary>
    protected void Close() => PopupManager.Close(this).Forget();

    /// <summary>A tap on the backdrop, and by default the back key. Nothing happens unless the popup says so.</summary>
    protected virtual void OnTapOutside()
    {
    }

    /// <summary>Also runs, with <paramref name="isImmediate"/> set, each time the popup above this one closes.</summary>
    protected virtual Task OnAppear(bool isImmediate) => View.PlayAppear(isImmediate);

    /// <summary>Also runs, with <paramref name="isImmediate"/> set, when another popup hides this one.</summary>
    protected virtual Task OnDisappear(bool isImmediate) => View.PlayDisappear(isImmediate);
}

/// <summary>A popup that shows a scene of its own, and tells the main menu to make way for it.</summary>
public abstract class Popup3D<TView, TData> : Popup<TView, TData>
    where TView : Popup3DView
    where TData : Popup3DData
{
    protected override Task OnAppear(bool isImmediate)
    {
        Broker.Publish(new Popup3DOpenedEvent());
        return base.OnAppear(isImmediate);
    }

    protected override Task OnDisappear(bool isImmediate)
    {
        Broker.Publish(new Popup3DBeforeCloseEvent());
        return base.OnDisappear(isImmediate);
    }
}
