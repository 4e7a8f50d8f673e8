/*
 * Builds a popup that stacks cheat panels in one column. After the base popup has initialised,
 * Initialize adds the cheats through AddCheat, which loads a panel by the resource path of its
 * data, places it under CheatsParent and binds it to a new cheat. CheatAssets registers each panel
 * under the name of its cheat's class, so that name links data, asset and cheat. Dispose hides the
 * cheats collected in _cheats.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Opens the <see cref="DebuggerPopup"/>.</summary>
public sealed class DebuggerPopupData() : PopupData("DebuggerPopup")
{
    public bool IsTestEnvironment => true;
}

/// <summary>A stack of cheat panels.</summary>
public sealed class DebuggerPopupView : PopupView
{
    public Column CheatsParent { get; } = new(spacing: 32);
    public KBRButton CloseButton { get; } = Buttons.Close();

    protected override Node Build() => new PopupFrame("debugger.title", CloseButton) { CheatsParent };
}

/// <summary>The developer's console in a level. Only its close button closes it.</summary>
public sealed class DebuggerPopup(EngineLogHandler logHandler) : Popup<DebuggerPopupView, DebuggerPopupData>
{
    private readonly List<IBaseCheat> _cheats = [];

    public override async Task Initialize(DebuggerPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += Close;
        // Awaited one after the other, so the panels are added to the column in the order of these
        // calls.
        await AddCheat<TimeScaleCheat, TimeScaleCheatView, TimeScaleCheatData>(new(), cancellationToken);
        await AddCheat<ConsoleOutputCheat, ConsoleOutputCheatView, ConsoleOutputCheatData>(new(logHandler.ExceptionLog), cancellationToken);
    }

    public override void Dispose()
    {
        _cheats.ForEach(cheat => cheat.Hide());
        base.Dispose();
    }

    private async Task AddCheat<TCheat, TView, TData>(TData data, CancellationToken cancellation)
        where TCheat : Cheat<TView, TData>, new()
        where TView : CheatView
        where TData : CheatData
    {
        var view = await AddressableWrapper.InstantiateAssetAsync<TView>(data.GetResourcePath(), View.CheatsParent, cancellation)
            ?? throw new InvalidOperationException($"{data.GetResourcePath()} could not be loaded.");
        var cheat = new TCheat();
        cheat.Initialize(view);
        // Data and view must be in place before Show: TimeScaleCheat, for one, writes to its
        // view's input field in OnShow.
        cheat.SetData(data, view);
        cheat.Show();
        // Added last, so Dispose hides only cheats whose setup ran to its end.
        _cheats.Add(cheat);
    }
}

/// <summary>The panels of the cheats.</summary>
public sealed class CheatAssets : IAssetSource
{
    public void Register(AssetRegistry assets)
    {
        assets.AddPrefab<TimeScaleCheatView>(nameof(TimeScaleCheat));
        assets.AddPrefab<ConsoleOutputCheatView>(nameof(ConsoleOutputCheat));
    }
}
