using Autofac;
using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The main menu. Each visit has a scope of its own, from which its features, steps and popups come.</summary>
public sealed class MainSceneController : SceneController
{
    /// <summary>Holds the buttons while rewards play that a popup will follow.</summary>
    public const string SceneVisibleLockId = "MainSceneController.SceneVisibleSequence";

    internal static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<MainSceneController>();

    private readonly IComponentContext _scope;
    private readonly PopupManager _popups;
    private readonly CancellationTokenSource _visit;
    private IReadOnlyList<IMenuFeature> _features = [];

    public MainSceneController(IComponentContext scope, PopupManager popups) : base(ILoadingManager.SceneMain)
    {
        (_scope, _popups) = (scope, popups);
        _visit = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        SceneVisibleToken = _visit.Token;

        EpisodeSceneRoot = Add(new Node(nameof(EpisodeSceneRoot)));
        Container = Add(new UIContainer(_scope));
        MainSceneUIController = Container.Add(new MainSceneUIController(popups));

        Broker.Subscribe<ApplicationGoBack>(OnApplicationGoBack).AddTo(SceneVisibleToken);
        Broker.SubscribeBuffered<MetaScreenIndexUpdatedEvent>(message => FocusedScreen = message.Index).AddTo(this);
    }

    /// <summary>The place of the episode scene: in the world, behind all UI, and seen through the home screen.</summary>
    public Node EpisodeSceneRoot { get; }

    public UIContainer Container { get; }

    public MainSceneUIController MainSceneUIController { get; }

    public MainHudController MainHudController => MainSceneUIController.MainHudController;

    /// <summary>Cancelled as soon as the player starts to leave the menu.</summary>
    public CancellationToken SceneVisibleToken { get; }

    public ScreenAnchor FocusedScreen { get; private set; } = ScreenAnchor.MainMenuHome;

    /// <summary>False until the rewards and popups of this visit have had their turn; until then events queue nothing.</summary>
    public bool ReactsToEventChanges { get; private set; }

    public bool IsRewardSequencePlaying => _scope.Resolve<LevelRewardSequence>().IsPlaying;

    /// <summary>Cuts the level's rewards short. They still reach the inventory.</summary>
    public void KillAnimations() => _scope.Resolve<LevelRewardSequence>().KillAnimations();

    public override async Task Activate(CancellationToken cancellation)
    {
        await base.Activate(cancellation);
        _features = _scope.Resolve<IReadOnlyList<IMenuFeature>>();
        await Task.WhenAll(
        [
            MainSceneUIController.Activate(_scope, cancellation),
            .. _features.Select(feature => feature.Activate(cancellation)),
        ]);

        AnalyticsManager.SendAction(EventIdConstants.OpenHomePage);
        AudioManager.SetState(States.GameGroup, States.MetagameView);
        AudioManager.PlayMusic(Musics.PlayMxMenu);
    }

    public override void SceneVisible()
    {
        RunSequence().Forget();
        _features.ForEach(feature => Log.Guard(feature.SceneVisible, SceneVisibleToken));
    }

    public override void SceneWillBeDeactivated()
    {
        _popups.ClearAll(isImmediate: true).Forget();
        _visit.Cancel();
        _features.ForEach(feature => Log.Guard(feature.SceneWillBeDeactivated));
    }

    public override Task Deactivate(CancellationToken cancellation)
    {
        MainSceneUIController.Dispose();
        return base.Deactivate(cancellation);
    }

    public override void Dispose()
    {
        ReactsToEventChanges = false;
        MainSceneUIController.Dispose();
    }

    public override void OnApplicationGoBack(ApplicationGoBack message)
    {
        if (_popups.IsAnyPopUpOpened)
        {
            _popups.GoBack();
        }
        else if (!MainHudController.TryGoBack() && !MainSceneUIController.BottomHudController.TryGoBack())
        {
            _popups.Open(QuitGamePopupData.Standard(), PopupShowActions.DoNothing).Forget();
        }
    }

    private async Task RunSequence()
    {
        await _scope.Resolve<SceneVisibleSequence>().Run(SceneVisibleToken);
        ReactsToEventChanges = true;
    }
}
