using Kelbrine.Foundation;

using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>A spinner over the whole screen, for as long as something is being waited for. There is at most one.</summary>
public sealed class LoadingPanel : UiCanvas
{
    private const float FadeSeconds = 0.25f;
    private const float PanelWidth = 640;

    private static LoadingPanel? _loadingPanel;
    private static bool _isWanted;

    public LoadingPanel()
    {
        this.Sorted(LayerConstants.Popup3d, UiOrder.Transition + 100);
        Add(new Box(Palette.Night.WithAlpha(0.7f)) { ReceivesInput = true }.Stretched(-2));
        Add(Panels.Framed(PanelWidth).With(Waiter(), Panels.Gap(40), new CubeWave(), Panels.Gap(8), Texts.Body("transition.loading")));
    }

    public static async Task Show(CancellationToken cancellation)
    {
        _isWanted = true;
        if (_loadingPanel.IsAlive())
        {
            return;
        }

        var panel = await AddressableWrapper.InstantiateAssetAsync<LoadingPanel>(nameof(LoadingPanel), Stage.Root, cancellation);

        // Another call may have shown or hidden the panel during the load.
        if (_isWanted && !_loadingPanel.IsAlive())
        {
            _loadingPanel = panel;
        }
        else
        {
            AddressableWrapper.ReleaseInstance(panel);
        }
    }

    public static void Hide()
    {
        if (_loadingPanel.IsAlive())
        {
            AddressableWrapper.ReleaseInstance(_loadingPanel);
        }

        (_loadingPanel, _isWanted) = (null, false);
    }

    /// <summary>The dog breathes and blinks on unscaled time, for a restart may have stopped the game's clock.</summary>
    private static Mascot Waiter()
    {
        var dog = new Mascot("dog").Sized(Mascot.Side, Mascot.Side);
        dog.Player.UsesUnscaledTime = true;
        dog.Player.Play(dog.Idle(tilt: 4).Loop());
        return dog;
    }

    protected override void OnCreate() => this.Faded(0).FadeTo(1, FadeSeconds).Unscaled();
}
