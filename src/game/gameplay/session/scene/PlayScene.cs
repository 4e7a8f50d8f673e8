/*
 * Runs ordinary play on top of SessionScene, which holds the session. Activation sets the sound
 * and background, then calls LoadLevel, which awaits StartSession before it announces the level.
 * The debug steps change the level exchange first, because StartSession reads the level's input
 * from it.
 */
using Autofac;
using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The scene in which the player plays levels.</summary>
public sealed class PlayScene : SessionScene
{
    public const string SceneName = "PlayScene";

    private readonly DisposableBag _subscriptions = new();

    /// <summary>
    /// The subscription begins with construction, before a session exists, and lasts until Dispose,
    /// so the handler has to cope with a null Session.
    /// </summary>
    public PlayScene(IComponentContext resolver) : base(SceneName, resolver) =>
        Broker.Subscribe<ApplicationGoBack>(OnApplicationGoBack).AddTo(_subscriptions);

    public override async Task Activate(CancellationToken cancellation)
    {
        await base.Activate(cancellation);
        AudioManager.SetState(States.GameGroup, States.GameplayView);
        AudioManager.PlayMusic(Musics.PlayMxGameplay);
        if (Resolver.ResolveOptional<ILevelBackgroundSource>() is { } episode)
        {
            BackgroundImage.Key = episode.LevelBackgroundSprite;
        }

        await LoadLevel(cancellation, isRestart: false);
    }

    public override async Task LoadLevel(CancellationToken cancellationToken, bool isRestart)
    {
        // StartSession sets Level, so the lines below can rely on it. A cancelled load throws
        // here, and nothing is announced.
        await StartSession(playtest: false, isRestart, cancellationToken);
        Broker.Publish(new LevelStarted());
        VexilBenchmarkManager.Run($"Level_{Level!.Number}");
        AudioManager.PlayFx(SoundEffects.PlaySfxUILevelStart);
    }

    public override void OnApplicationGoBack(ApplicationGoBack message)
    {
        // An open popup takes the message alone. Otherwise the quit flow needs a session that is
        // neither won nor disposing; without one the message has no effect.
        if (Popups is { IsAnyPopUpOpened: true })
        {
            Popups.GoBack();
        }
        else if (Session is { State: not (GameState.Win or GameState.Disposing) })
        {
            ZezurUIContainer.HudController.StartQuitFlow();
        }
    }

    public override void SceneWillBeDeactivated()
    {
        base.SceneWillBeDeactivated();
        Popups?.ClearAll(isImmediate: true).Forget();
    }

    public override async Task Deactivate(CancellationToken cancellation)
    {
        await base.Deactivate(cancellation);
        Dispose();
    }

    public override void Dispose()
    {
        base.Dispose();
        _subscriptions.Dispose();
    }

    public override void GoToMainMenu(bool isFail) => Resolver.ResolveOptional<ILoadingManager>()?.LoadMainScene().Forget();

    public override void DebugRestart()
    {
        // A missing session also passes this test, because null differs from Win, so the refund is
        // made then too.
        if (Session?.State != GameState.Win)
        {
            LevelExchange.RefundResources();
        }

        LevelExchange.PrepareInputDataForRestart();
        Restart(isFail: false);
    }

    public override void DebugPreviousLevel()
    {
        LevelExchange.MoveToPreviousLevel();
        LoadLevel(CancellationToken.None, isRestart: false).Forget();
    }

    public override void DebugNextLevel()
    {
        LevelExchange.MoveToNextLevel();
        LoadLevel(CancellationToken.None, isRestart: false).Forget();
    }
}
