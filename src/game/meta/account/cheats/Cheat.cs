using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Names a cheat's view, and carries its input.</summary>
public class CheatData(string popupResourcePath)
{
    public virtual string GetResourcePath() => popupResourcePath;
}

/// <summary>One panel of the debugger.</summary>
public abstract class CheatView : Column
{
    protected CheatView(string titleKey)
        : base(spacing: 16) => Add(Texts.Heading(titleKey));

    public Node Root => this;
}

/// <summary>A tool of the debugger.</summary>
public interface IBaseCheat
{
    CheatView View { get; }

    void SetData(CheatData data, Node loadedAsset);

    void Show();

    void Hide();
}

/// <summary>Wires one cheat's view, and releases it when it is hidden.</summary>
public abstract class Cheat<TView, TData> : IBaseCheat
    where TView : CheatView
    where TData : CheatData
{
    private Node? _loadedAsset;

    /// <summary>Set by <see cref="Initialize"/>.</summary>
    public TView View { get; private set; } = null!;

    CheatView IBaseCheat.View => View;

    protected TData? Data { get; private set; }

    public void Initialize(TView view) => View = view;

    public void SetData(CheatData data, Node loadedAsset) => (Data, _loadedAsset) = (data as TData, loadedAsset);

    public void Show() => OnShow();

    public void Hide() => OnHide();

    protected abstract void OnShow();

    protected virtual void OnHide()
    {
        AddressableWrapper.ReleaseInstance(_loadedAsset);
        _loadedAsset = null;
    }
}

/// <summary>Stands for the cheats among the managers.</summary>
public sealed class CheatManager : Manager
{
    public override bool IsCore => true;

    protected override Task Initialize(CancellationToken cancellation)
    {
        SetReady();
        return Task.CompletedTask;
    }
}
