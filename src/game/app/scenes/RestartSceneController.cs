using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>The scene that stands while the old game is taken apart. It needs none of the managers.</summary>
public sealed class RestartSceneController : SceneController
{
    private readonly OrvastaGame _game;

    public RestartSceneController(OrvastaGame game)
        : base(ILoadingManager.RestartScene)
    {
        _game = game;
        Add(new UiCanvas().Sorted(LayerConstants.Popup3d, UiOrder.Transition)).Add(new TitleCard());
    }

    /// <summary>Each step gets a frame, in which what it cancelled can come to its end.</summary>
    public async Task Restart(CancellationToken cancellation)
    {
        IStaticPopup.CloseAll();
        await Wait.NextFrame(cancellation);
        Log.Guard(_game.DisposeRootScope);
        await Wait.NextFrame(cancellation);
        Tweens.KillAll();
        await Wait.NextFrame(cancellation);
        IStaticPopup.CloseAll();
        PerformanceUtils.Reset();
        KBRButton.IsInputLocked.ForceUnlock();
        BackButtonLockUtility.IsInputLocked.ForceUnlock();
        _game.LoadPreloader();
    }
}
