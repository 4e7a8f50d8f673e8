/*
 * Builds the teams screen and switches between its ten areas, from the loading notice to the team
 * info. Inject must come first, then the presenter's subscriptions, then Initialize, which wires
 * the panels to the events. After that the Initialize...Area and ...State methods bring up one
 * area each: they go through SetState, which keeps the animator and the tab bar in step, and then
 * show or hide the menu's bottom bar. The two info areas share one panel, which moves to whichever
 * of them is shown. Dispose ends the button listeners, the broker subscriptions and the panels.
 */
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The teams screen of the menu. It shows one area at a time, picked by the animator's "State", and hands the events
/// of its panels to the screen's presenter, which decides what to show.
/// </summary>
public sealed class TeamsScreenView : TitledScreenView
{
    public const string StateParameter = "State";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsScreenView");

    private readonly Node[] _areas;
    private readonly TabBar _tabs;
    /// <summary>
    /// This and the other services are null until Inject has run; the collection below comes with
    /// Initialize.
    /// </summary>
    private TeamsManager _teamsManager = null!;
    private PlatformManager _platformManager = null!;
    private InventoryManager _inventoryManager = null!;
    private LevelSceneManager _levelSceneManager = null!;
    private FlyTweenManager _flyTweenManager = null!;
    private TextTweenManager _textTweenManager = null!;
    private IBattlePassPremium? _battlePassManager;
    private TeamsCollection _teamsCollection = null!;
    /// <summary>
    /// Holds the broker subscriptions between Initialize and Dispose, and is null outside that
    /// time.
    /// </summary>
    private DisposableBag? _disposableBag;

    public TeamsScreenView() : base("scene.main.tab.teams", "backgrounds/wallpaper")
    {
        Name = nameof(TeamsScreenView);
        // A body without a size yet gets the reference height minus the top and bottom bars, so
        // that the panels below are not built with zero height.
        var height = Body.Size.Y > 0 ? Body.Size.Y : UIContainer.ReferenceHeight - MenuLayout.TopBarHeight - MenuLayout.BottomBarHeight;
        const float TabsHeight = 112;
        // Room left under the tab bar: a body of 1600 leaves 1600 - 112 - 24 = 1464 for the panels
        // of the join, search and create tabs.
        var tabbed = height - TabsHeight - 24;
        // The order join, search, create must match the order of ToJoin, ToSearch and ToCreate,
        // because SetState works out the tab's index from the state.
        _tabs = new TabBar(PopupFrame.Width - 40, "teams.tab.join", "teams.tab.search", "teams.tab.create") { Name = "Tabs" };
        (JoinTabButton, SearchTabButton, CreatTabButton) = (_tabs.Tabs[0].Named(nameof(JoinTabButton)),
            _tabs.Tabs[1].Named(nameof(SearchTabButton)), _tabs.Tabs[2].Named(nameof(CreatTabButton)));
        JoinArea = new TeamJoinView(tabbed);
        SearchArea = new TeamSearchView(tabbed);
        CreationArea = new TeamCreationView(tabbed);
        // This area has no tab bar above it, so it gets the height that the tabbed panels give up.
        MyTeamView = new MyTeamView(height - 24);
        // The bottom bar slides away while a team's info is up, so the info reaches down into its room.
        InfoArea = new TeamInfoView(height + MenuLayout.BottomBarHeight - 48);
        CloseButton = Buttons.Close();
        LoadingSpinner = Spinner(160).Named(nameof(LoadingSpinner));
        FullScreenLoadingSpinner = new Node(nameof(FullScreenLoadingSpinner)) { new Box(new Rgba(0, 0, 0, 0.45f)).Stretched(), Spinner(220) }
            .Stretched();
        FullScreenLoadingSpinner.ReceivesInput = true;

        // The position in this array is the value in AnimationStates: ToTeamInfo is 6 and picks
        // the seventh entry, VisitArea. An area added or moved here needs the same change in the
        // enum.
        _areas =
        [
            Notice("ConnectionLost", "pictures/no-connection", "teams.offline.title", "teams.offline.message"),
            UnlockArea = Notice("UnlockCondition", "menu/tab-teams", "scene.main.locked.title", "teams.locked.message", isLocked: true),
            Tabbed("Join", JoinArea),
            Tabbed("Search", SearchArea),
            Tabbed("Create", CreationArea),
            new Node("MyTeam") { MyTeamView.Anchored(Anchor.Top, 0, -12).Pivoted(0.5f, 1) },
            VisitArea = new Node("TeamInfo"),
            MyInfoArea = new Node("MyTeamInfo"),
            Notice("Loading", null, "teams.loading.title", "teams.loading.message"),
            Notice("Maintenance", "pictures/maintenance", "teams.maintenance.title", "maintenance.enabled"),
        ];
        foreach (var area in _areas)
        {
            // All areas start hidden; the animator turns on the one that the state names.
            Body.Add(area.Stretched().Inactive());
        }

        _tabsHolder = Body.Add(new Node("TabsHolder") { _tabs }.Banded(1, TabsHeight, -12)).Inactive();
        // One holder for both info areas. It starts in VisitArea, and InitializeTeamInfoArea moves
        // it between the two.
        var infoHolder = new Node("InfoHolder") { InfoArea.Anchored(Anchor.Top, 0, -12).Pivoted(0.5f, 1), CloseButton.Pinned(Anchor.TopRight, -20, -2) };
        VisitArea.Add(infoHolder.Stretched());
        Body.Add(LoadingSpinner.Anchored(Anchor.Center).Inactive());
        NoticeAnchor = Body.Add(new Node(nameof(NoticeAnchor)).Anchored(Anchor.Center).Sized(10, 10));
        // Added to the screen itself and not to the body, so that it covers more than the content
        // area.
        Add(FullScreenLoadingSpinner.Inactive());
        Animator = AddComponent(new Animator().State("Idle").SwitchesAreas(StateParameter, _areas));
        // Loading is shown until the presenter picks an area. The tab bar is hidden already, so
        // SetState is not needed here.
        Animator.SetInt(StateParameter, (int)AnimationStates.ToLoading);
    }

    /// <summary>The values of "State", one for each area.</summary>
    public enum AnimationStates
    {
        ToConnectionLost = 0,
        ToUnlockCondition = 1,
        ToJoin = 2,
        ToSearch = 3,
        ToCreate = 4,
        ToMyTeam = 5,
        ToTeamInfo = 6,
        ToMyTeamInfo = 7,
        ToLoading = 8,
        ToMaintenance = 9,
    }

    /// <summary>
    /// The events of the three tabs, the close button and the info button are raised through
    /// methods below, so a handler may be added at any time. The others are handed to the panels in
    /// Initialize as they are then; a handler added later would not be reached, since delegates do
    /// not change once they are copied.
    /// </summary>
    public event Action? CreateTeamTabButtonClicked;
    public event Action? SearchTeamTabButtonClicked;
    public event Action? JoinTeamTabButtonClicked;
    public event Action? CloseButtonClicked;
    public event Action<string>? ExecuteTeamSearch;
    public event Action? ExecuteJoinSearch;
    public event Action<ClanSummary>? TeamItemViewClicked;
    public event Action<ClanMember>? PromoteButtonClicked;
    public event Action<ClanMember>? DemoteButtonClicked;
    public event Action<ClanMember>? KickButtonClicked;
    public event Action<Clan>? JoinButtonClicked;
    public event Action? EditButtonClicked;
    public event Action<TeamsMetaData>? BadgeIconButtonClicked;
    public event Action<TeamsMetaData>? BadgeColorButtonClicked;
    public event Action? CreateTeamButtonClicked;
    public event Action? TeamInfoButtonClicked;
    public event Action? LeaveButtonClicked;
    public event Action<bool>? KeyboardActive;

    /// <summary>Set by the screen when the menu starts it.</summary>
    public MainSceneController? MainSceneController { get; set; }

    public Animator Animator { get; }

    /// <summary>The small spinner, over the screen's middle.</summary>
    public Node LoadingSpinner { get; }

    /// <summary>A spinner over a dimmed screen that takes every tap, for an operation that changes the whole screen.</summary>
    public Node FullScreenLoadingSpinner { get; }

    /// <summary>Where notices about the whole screen appear, such as a refusal while offline.</summary>
    public Node NoticeAnchor { get; }

    public KBRButton JoinTabButton { get; }
    public KBRButton SearchTabButton { get; }
    public KBRButton CreatTabButton { get; }
    public KBRButton CloseButton { get; }
    public TeamCreationView CreationArea { get; }
    public TeamSearchView SearchArea { get; }
    public MyTeamView MyTeamView { get; }
    public TeamInfoView InfoArea { get; }
    public TeamJoinView JoinArea { get; }

    /// <summary>The unlock condition's area, whose text the screen fills with the level.</summary>
    public Node UnlockArea { get; }

    /// <summary>The area that the "State" picks now.</summary>
    public AnimationStates State => (AnimationStates)Animator.GetInt(StateParameter);

    /// <summary>How often a team's info has been brought up, so that a refresh can tell that it came meanwhile.</summary>
    public int InfoOpenings { get; private set; }

    /// <summary>
    /// Asks the panel and not the tab bar, whose selected index stays as it was while the tabs are
    /// hidden behind a team's info.
    /// </summary>
    public bool SearchTabActive => SearchArea.IsLive;

    public bool JoinsTabActive => JoinArea.IsLive;

    private Node VisitArea { get; }

    private Node MyInfoArea { get; }

    private readonly Node _tabsHolder;

    /// <summary>
    /// Has to run before Initialize, which reads the level and passes these services on to the
    /// panels.
    /// </summary>
    public void Inject(
        TeamsManager teamsManager,
        PlatformManager platformManager,
        InventoryManager inventoryManager,
        LevelSceneManager levelSceneManager,
        FlyTweenManager flyTweenManager,
        TextTweenManager textTweenManager,
        IBattlePassPremium? battlePassManager)
    {
        (_teamsManager, _platformManager, _inventoryManager) = (teamsManager, platformManager, inventoryManager);
        (_levelSceneManager, _flyTweenManager, _textTweenManager, _battlePassManager) =
            (levelSceneManager, flyTweenManager, textTweenManager, battlePassManager);
        CreationArea.Inject(textTweenManager);
    }

    /// <summary>Sets the panels up. The presenter subscribes to the events first: the panels take the handlers as they stand.</summary>
    public Task Initialize(TeamsCollection teamsCollection, CancellationToken token)
    {
        // Kept for later too: the search results, the join page and the team area need it whenever
        // they are filled.
        _teamsCollection = teamsCollection;
        // Initialize should run once per view, because a second run would add the handlers again
        // and one tap would raise its event twice.
        JoinTabButton.Clicked += OnJoinTabButtonClicked;
        SearchTabButton.Clicked += OnSearchTabButtonClicked;
        CreatTabButton.Clicked += OnCreateTabButtonClicked;
        CloseButton.Clicked += OnCloseButtonClicked;

        JoinArea.Initialize(token);
        JoinArea.ExecuteTeamSearch += ExecuteJoinSearch;
        JoinArea.TeamItemViewClicked += TeamItemViewClicked;

        SearchArea.Initialize(token);
        SearchArea.ExecuteTeamSearch += ExecuteTeamSearch;
        SearchArea.TeamItemViewClicked += TeamItemViewClicked;

        // Not awaited, so the other panels are wired without waiting for the creation panel.
        CreationArea.Initialize(0, _levelSceneManager.GetActiveLevel(), _teamsCollection, token).Forget();
        CreationArea.CreateTeamButtonClicked += CreateTeamButtonClicked;
        CreationArea.BadgeIconButtonClicked += BadgeIconButtonClicked;
        CreationArea.BadgeColorButtonClicked += BadgeColorButtonClicked;

        InfoArea.Initialize(_teamsCollection, token);
        InfoArea.PromoteButtonClicked += PromoteButtonClicked;
        InfoArea.DemoteButtonClicked += DemoteButtonClicked;
        InfoArea.KickButtonClicked += KickButtonClicked;
        InfoArea.JoinButtonClicked += JoinButtonClicked;
        InfoArea.EditButtonClicked += EditButtonClicked;
        InfoArea.LeaveButtonClicked += LeaveButtonClicked;

        MyTeamView.Initialize(_teamsManager, _platformManager, _flyTweenManager, _inventoryManager, _textTweenManager, _battlePassManager);
        MyTeamView.KeyboardActive += KeyboardActive;
        MyTeamView.InfoButtonClicked += OnTeamInfoButtonClicked;

        // Collected so that Dispose can end them; otherwise the broker would go on calling a view
        // that is gone.
        _disposableBag = new DisposableBag();
        _disposableBag.Add(Broker.Subscribe<RequestLifeStatusChangedEvent>(OnRequestLifeStatusChangedEvent));
        _disposableBag.Add(Broker.Subscribe<FreeLifeCountChanged>(OnFreeLifeCountChanged));
        _disposableBag.Add(Broker.Subscribe<UpdateTeamPipRequest>(OnUpdateTeamPipRequest));
        // The messages above report changes only, so the pip's first state has to be worked out
        // here.
        MyTeamView.RefreshPip(true);
        return Task.CompletedTask;
    }

    public Task InitializeLoadingArea(CancellationToken token) => Switch(AnimationStates.ToLoading, null, token);

    /// <summary>
    /// The unlock level is written in at each showing, because Notice leaves this message blank
    /// when the screen is built.
    /// </summary>
    public Task InitializeInfoViewArea(CancellationToken token)
    {
        (UnlockArea.Find("Message") as KBRText)?.SetWithLocalization("teams.locked.message", _teamsManager.GetUnlockLevel());
        return Switch(AnimationStates.ToUnlockCondition, "Setting animation to unlock condition", token);
    }

    public Task InitializeOfflineState(CancellationToken token) =>
        Switch(AnimationStates.ToConnectionLost, "Setting animation to connection lost", token);

    public Task InitializeMaintenanceState(CancellationToken token) =>
        Switch(AnimationStates.ToMaintenance, "Setting animation to maintenance enabled", token);

    public Task InitializeJoinArea(CancellationToken token)
    {
        Logger.Debug("Setting animation to join");
        // Runs on each showing, so coming back from a team's info to this tab starts a new search
        // as well.
        JoinArea.ExecuteSearch();
        return Switch(AnimationStates.ToJoin, null, token);
    }

    public Task InitializeSearchArea(CancellationToken token) => Switch(AnimationStates.ToSearch, "Setting animation to search", token);

    public Task InitializeCreationArea(CancellationToken token) => Switch(AnimationStates.ToCreate, "Setting animation to create", token);

    public async Task InitializeTeamViewArea(Clan clan, TeamsMetaData? metaData, CancellationToken token)
    {
        // The area is switched first, so the player sees it while the team's data is still being
        // filled in.
        await Switch(AnimationStates.ToMyTeam, "Setting animation to my team", token);
        await MyTeamView.SetData(clan, metaData, _teamsCollection, token);
    }

    /// <summary>
    /// Shows a team in the shared info panel, as a visitor or as a member. All but the data filling
    /// happens before the first wait, so a caller that has not yet awaited the task already finds
    /// the right area up.
    /// </summary>
    public async Task InitializeTeamInfoArea(
        Clan clan,
        ClanMember myMember,
        IReadOnlyDictionary<string, PlayerMetadata>? membersMetadata,
        LeaderboardResponse leaderboard,
        bool isVisit,
        TeamInfoViewRequestSource source,
        bool hideJoin,
        LeaderboardPlayerDataBuilder dataBuilder,
        CancellationToken token)
    {
        Logger.Debug(isVisit ? "Setting animation to team info" : "Setting animation to my team info");
        // Counted at the start and not when the data is in, so that a refresh already under way
        // notices the info at once.
        InfoOpenings++;
        SetState(isVisit ? AnimationStates.ToTeamInfo : AnimationStates.ToMyTeamInfo);
        // The holder is in one of the two areas, so it is looked for in VisitArea first. After the
        // player's own team was shown, VisitArea is empty and it is found in MyInfoArea. Neither
        // area may get another child, or the wrong node could be moved.
        var holder = VisitArea.Children.Count > 0 ? VisitArea.Children[0] : MyInfoArea.Children[0];
        holder.SetParent(isVisit ? VisitArea : MyInfoArea);
        MainSceneController?.MainSceneUIController.BottomHudController.ResetAppearTrigger();
        // From the leaderboard the bar goes at once, otherwise it slides away. Not awaited, so the
        // data is filled in meanwhile.
        HideBottomHud(source == TeamInfoViewRequestSource.Leaderboard, token).Forget();
        await InfoArea.SetData(clan, myMember, membersMetadata, isVisit, leaderboard, 0, hideJoin, dataBuilder);
    }

    public Task FillTeamSearch(IReadOnlyList<ClanSummary> teams, CancellationToken token) => SearchArea.FillSearch(teams, _teamsCollection, token);

    public Task FillJoinSearch(IReadOnlyList<ClanSummary> teams, CancellationToken token) => JoinArea.FillJoinPage(teams, _teamsCollection, token);

    public void ClearChatHistory()
    {
        MyTeamView.ClearChatHistory();
        // Comes after the clearing, so that the pip is worked out without the old messages.
        MyTeamView.RefreshPip(false);
    }

    public override void Dispose()
    {
        base.Dispose();
        JoinTabButton.RemoveAllClickListeners();
        SearchTabButton.RemoveAllClickListeners();
        CreatTabButton.RemoveAllClickListeners();
        CloseButton.RemoveAllClickListeners();
        // Ended before the panels are disposed, so that no message reaches MyTeamView afterwards.
        _disposableBag?.Dispose();
        _disposableBag = null;
        CreationArea.Dispose();
        MyTeamView.Dispose();
        InfoArea.Dispose();
        SearchArea.Dispose();
        JoinArea.Dispose();
    }

    private static Node Spinner(float side) => Sprite.Icon("ui/spinner", side).With(new UiRectRotator { OneTimeDuration = 1.4f });

    /// <summary>
    /// The offset of 136 is the tab bar's height of 112 plus the 24 that the constructor takes off,
    /// so the three numbers must change together.
    /// </summary>
    private static Node Tabbed(string name, Node panel) =>
        new Node(name) { panel.Anchored(Anchor.Top, 0, -136).Pivoted(0.5f, 1) };

    /// <summary>
    /// Builds one of the plain message areas. Without a picture a spinner takes its place, as for
    /// loading, and isLocked then has no effect.
    /// </summary>
    private static Node Notice(string name, string? picture, string titleKey, string messageKey, bool isLocked = false)
    {
        var frame = new PopupFrame(titleKey);
        if (picture is null)
        {
            frame.Add(Spinner(200));
        }
        else
        {
            var hero = Pictures.Hero(picture, 320);
            if (isLocked)
            {
                hero.Picture.Add(Sprite.Icon("icons/lock", 152).At(112, -104));
            }

            frame.Add(hero);
        }

        var message = frame.Add(Texts.Body().Named("Message"));
        // The text for the locked state needs a level that is not known yet, so
        // "teams.locked.message" is left for InitializeInfoViewArea. The test goes by the key's
        // wording, so another key that contains "locked" would stay blank too.
        if (!messageKey.Contains("locked", StringComparison.Ordinal))
        {
            message.SetWithLocalization(messageKey);
        }

        return new Node(name) { frame.Anchored(Anchor.Center, 0, 60) };
    }

    /// <summary>
    /// The new state is set before anything is awaited, and awaiting a completed task does not
    /// yield. The bar is not waited for, so the returned task can finish while it is still sliding
    /// in.
    /// </summary>
    private async Task Switch(AnimationStates state, string? debugLine, CancellationToken token)
    {
        if (debugLine is not null)
        {
            Logger.Debug(debugLine);
        }

        SetState(state);
        await Task.CompletedTask;
        ShowBottomHud(token).Forget();
    }

    private void SetState(AnimationStates state)
    {
        Animator.SetInt(StateParameter, (int)state);
        // Only the join, search and create areas have the tab bar; it is hidden for the rest.
        _tabsHolder.Active = state is AnimationStates.ToJoin or AnimationStates.ToSearch or AnimationStates.ToCreate;
        if (_tabsHolder.Active)
        {
            // Counts from ToJoin: ToSearch gives 3 - 2 = 1, the second tab.
            _tabs.SelectedIndex = state - AnimationStates.ToJoin;
        }
    }

    private async Task ShowBottomHud(CancellationToken token)
    {
        // Areas can be switched while the player is on another menu screen, and the bar there must
        // not be moved from here. The same test guards HideBottomHud.
        if (MainSceneController?.MainSceneUIController is { } ui && ui.MetaScreenGroup.CurrentUIScreen == this)
        {
            await ui.BottomHudController.Show(token);
        }
    }

    private async Task HideBottomHud(bool isInstant, CancellationToken token)
    {
        if (MainSceneController?.MainSceneUIController is { } ui && ui.MetaScreenGroup.CurrentUIScreen == this)
        {
            await (isInstant ? ui.BottomHudController.InstantHide(token) : ui.BottomHudController.Hide(token));
        }
    }

    private void OnJoinTabButtonClicked() => JoinTeamTabButtonClicked?.Invoke();

    private void OnSearchTabButtonClicked() => SearchTeamTabButtonClicked?.Invoke();

    private void OnCreateTabButtonClicked() => CreateTeamTabButtonClicked?.Invoke();

    private void OnCloseButtonClicked() => CloseButtonClicked?.Invoke();

    private void OnTeamInfoButtonClicked() => TeamInfoButtonClicked?.Invoke();

    /// <summary>
    /// A life request changes both whether the player can ask again and what the pip reports, so
    /// both are refreshed.
    /// </summary>
    private void OnRequestLifeStatusChangedEvent(RequestLifeStatusChangedEvent message)
    {
        MyTeamView.UpdateRequestButton();
        MyTeamView.RefreshPip(false);
    }

    private void OnFreeLifeCountChanged(FreeLifeCountChanged message) => MyTeamView.RefreshPip(false);

    /// <summary>
    /// Lets code that has no reference to this view ask for a new pip through the broker.
    /// </summary>
    private void OnUpdateTeamPipRequest(UpdateTeamPipRequest message) => MyTeamView.RefreshPip(false);
}
