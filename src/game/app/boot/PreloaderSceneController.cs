using Autofac;
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>The first screen. It asks for consent, and covers the change to the next scene itself.</summary>
public sealed class PreloaderSceneController : LoadingSceneController
{
    private readonly LocalizationManager _localization;
    private readonly ConsentManager _consent;
    private readonly AudioManager _audio;
    private readonly LoadingSpinner _loadingSpinner = new();
    private readonly ConsentView _consentView;

    public PreloaderSceneController(
        IComponentContext resolver, LocalizationManager localization, ConsentManager consent, PopupManager popups,
        AudioManager audio)
        : base(ILoadingManager.ScenePreloader, new PreloaderTransitionEffect())
    {
        (_localization, _consent, _audio) = (localization, consent, audio);
        TransitionEffect.With(new TitleCard(), _loadingSpinner.Anchored(Anchor.Bottom, 0, 280));
        Broker.Subscribe<ApplicationGoBack>(_ => popups.GoBack()).AddTo(this);
        Broker.Subscribe<ConnectionPopupShown>(message => SetLoadingTextActive(!message.IsShown)).AddTo(this);
        _consentView = Add(new ConsentView(consent, localization));

        // Popups that open during the boot must not be under the cover.
        Add(new UIContainer(resolver).Sorted(TransitionEffect.EffectiveLayer)).SafeAreaRoot.SortingOrder = UiOrder.Transition + 1;
    }

    /// <summary>The scenes that can follow, by name.</summary>
    public IReadOnlyDictionary<string, AssetReference> SceneReferences { get; } =
        new[] { ILoadingManager.SceneMain, ILoadingManager.SceneLevelScene, ILoadingManager.SceneLoading, ILoadingManager.EmptyScene }
            .ToDictionary(name => name, name => new AssetReference(name));

    /// <summary>The preloader, while it is loaded.</summary>
    public static PreloaderSceneController? Current => Stage.Scenes.OfType<PreloaderSceneController>().FirstOrDefault();

    public override async Task Activate(CancellationToken cancellation)
    {
        await base.Activate(cancellation);
        PlayMusicWhenHeard(cancellation).Forget();
        if (!_consent.IsConsentGiven)
        {
            SetLoadingTextActive(false);
            _consentView.ListenToConsentStatus(cancellation).Forget();
            await _consent.WaitUntilReady(cancellation);
            SetLoadingTextActive(true);
        }

        await _localization.WhenLocalizerReady(cancellation);
        _loadingSpinner.SetLabel("loading");
    }

    public override bool KeepSceneLoaded() => false;

    // The home screen's loop begins under the title and the consent, so that the first seconds are not silent; the home
    // screen goes on with the same track rather than starting it again.
    private async Task PlayMusicWhenHeard(CancellationToken cancellation)
    {
        await _audio.WaitUntilReady(cancellation);
        AudioManager.PlayMusic(Musics.PlayMxMenu);
    }

    public void SetLoadingTextActive(bool isActive)
    {
        if (_loadingSpinner.IsAlive())
        {
            _loadingSpinner.Active = isActive;
        }
    }
}
