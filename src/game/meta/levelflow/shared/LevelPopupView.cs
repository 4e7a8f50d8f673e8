using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A framed popup in the colours of the level's difficulty.</summary>
public abstract class LevelPopupView : PopupView
{
    protected LevelPopupView()
    {
        Frame = new PopupFrame(null, CloseButton);
        LevelDisplay = Frame.AddComponent(new LevelDisplay(Frame));
    }

    public KBRButton CloseButton { get; } = Buttons.Close();

    public LevelDisplay LevelDisplay { get; }

    protected PopupFrame Frame { get; }

    /// <summary>Titles the popup with one text for every difficulty. Its token is the number of the active level.</summary>
    public void SetTitle(string key)
    {
        LevelDisplay.SetKeyOverrides(key, key, key);
        LevelDisplay.LoadLevelData();
    }

    /// <summary>
    /// Keeps the frame, which is otherwise in the middle, below the counters that the popup shows of its own under a
    /// level's top panel.
    /// </summary>
    public void KeepBelowLevelCounters() => Frame.AddComponent(
        new PopupPositioner(Frame.Ribbon, wantedY: 0, topClearance: HudController.PopupCounterTop + BalanceCounter.Height + 16));

    /// <summary>The frame in the middle of the screen, with nodes that place themselves around it.</summary>
    protected Node Around(params ReadOnlySpan<Node> others) => new Node("Container") { Frame }.Stretched().With(others);
}
