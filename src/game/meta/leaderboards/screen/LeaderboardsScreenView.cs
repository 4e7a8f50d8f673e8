/*
 * Builds the leaderboards screen from nodes, switches its parts on and off and raises the player's
 * requests as events; loading boards is left to the presenter. TabView holds the two sides of one
 * tab, each a content root with its list and a notice, under a shared switch and spinner.
 * LeaderboardsScreenView makes four tabs for three places on the bar: Initialize reads the feature
 * flag and uses either the newer or the older friends tab, disabling the other. Inject therefore
 * has to come before Initialize. The presenter answers the events with SetActiveTab, SetGlobal,
 * SetLocal and ShowLoading, and OnLateUpdate fits the widths to the screen.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// One tab of the leaderboards screen: its two buttons on the tab bar, the switch between its world and its local
/// side, one list for each side, and the spinner shared by both.
/// </summary>
public sealed class TabView : Node
{
    /// <summary>
    /// Height of the groove with the two side buttons. The title's place and the top of the lists
    /// are worked out from it, so changing it moves them too.
    /// </summary>
    public const float SwitchHeight = 112;
    /// <summary>
    /// Height of the band for the country's name, and also the extra room that the local list
    /// leaves at its top.
    /// </summary>
    public const float TitleHeight = 52;

    /// <summary>The bottom bar's selected button stands this far above the bar, over the end of the lists.</summary>
    public const float RaisedTabClearance = 80;

    /// <summary>
    /// Builds both sides with the world side in front. A null list leaves its side without a board,
    /// and the code that uses the list has to allow for that.
    /// </summary>
    public TabView(string name, string globalIcon, string globalKey, string localIcon, string localKey, CommonScrollerDelegate? global, CommonScrollerDelegate? local)
    {
        Name = name;
        var groove = Sides = Add(new Sprite("leaderboards/sides", 576, SwitchHeight) { Name = "Sides" }.Pinned(Anchor.Top, 0, -8));
        // The two lit sprites stay active all the time. SetSideLook shows or hides them by their
        // tint.
        GlobalBtn = groove.Add(new Sprite("leaderboards/side-selected", 280, 96) { Name = "GlobalLit" }.Pinned(Anchor.Left, 8, 0));
        LocalBtn = groove.Add(new Sprite("leaderboards/side-selected", 280, 96) { Name = "LocalLit" }.Pinned(Anchor.Right, -8, 0));
        (GlobalButton, GlobalBtnTxt) = Side(groove, globalIcon, globalKey, $"{name}GlobalButton", Anchor.Left, 8);
        (LocalButton, LocalBtnTxt) = Side(groove, localIcon, localKey, $"{name}LocalButton", Anchor.Right, -8);
        // The switch ends 8 + 112 = 120 below the top, so the title starts at 124 and ends at 176.
        // It stays hidden until there is a name to show.
        LocaleTitle = Add(new KBRText(TextStyles.Heading with { Size = 34, Color = Rgba.White, OutlineColor = Palette.Blue.Dark, Outline = 0.12f })
        { Wraps = false, Name = "LocaleTitle" }.Banded(1, TitleHeight, -8 - SwitchHeight - 4)).Inactive();
        // The lists start at 8 + 112 + 12 = 132 on the world side. SetContentInsets adds the
        // title's 52 on the local side, which gives 184 and clears the title by 8.
        _content = new Insets(16, 8 + SwitchHeight + 12, 16, RaisedTabClearance);
        ContentRootGlobal = Add(new Node("ContentRootGlobal"));
        // Hidden at the start, in step with IsGlobalDisplayed, which starts as true.
        ContentRootLocal = Add(new Node("ContentRootLocal")).Inactive();
        SetContentInsets(_content);
        if (global is not null)
        {
            EnhancedPlayerGlobalLeaderBoard = ContentRootGlobal.Add(global.Stretched());
        }

        if (local is not null)
        {
            EnhancedPlayerLocalLeaderBoard = ContentRootLocal.Add(local.Stretched());
        }

        // The notices are children of the content roots, so they disappear together with their
        // side and while it loads.
        GlobalConnectionNotice = ContentRootGlobal.Add(ConnectionNotice($"{name}GlobalConnectionNotice")).Inactive();
        LocalConnectionNotice = ContentRootLocal.Add(ConnectionNotice($"{name}LocalConnectionNotice")).Inactive();
        // Belongs to the tab and not to a content root, because ShowLoading hides the root while
        // the spinner turns.
        LoadingSpinner = Add(Sprite.Icon("ui/spinner", 160).With(new UiRectRotator { OneTimeDuration = 1.4f }).Named("LoadingSpinner").Anchored(Anchor.Center)).Inactive();
        SetSideLook(GlobalBtn, GlobalBtnTxt, true);
        SetSideLook(LocalBtn, LocalBtnTxt, false);
    }

    /// <summary>
    /// Kept so that SetSideMargin can change the left and right margins without losing the top and
    /// bottom ones.
    /// </summary>
    private Insets _content;

    /// <summary>
    /// Set by DisableTab and not cleared again.
    /// </summary>
    public bool Disabled { get; private set; }
    /// <summary>The switch between the two sides.</summary>
    public Sprite Sides { get; }
    /// <summary>
    /// Both bar buttons are null until Setup, and stay so for the friends tab that is not in use.
    /// </summary>
    public KBRButton? SelectTabButton { get; private set; }
    public KBRButton? TabSelectedButton { get; private set; }
    /// <summary>
    /// The lit picture behind the side's label. The button that takes the presses is GlobalButton.
    /// </summary>
    public Sprite GlobalBtn { get; }
    /// <summary>
    /// The lit picture of the local side; presses go to LocalButton.
    /// </summary>
    public Sprite LocalBtn { get; }
    public KBRButton GlobalButton { get; }
    public KBRButton LocalButton { get; }
    public KBRText GlobalBtnTxt { get; }
    public KBRText LocalBtnTxt { get; }
    /// <summary>The world side is shown; only the view's <c>SetGlobal</c> changes it.</summary>
    public bool IsGlobalDisplayed { get; internal set; } = true;
    /// <summary>
    /// Holds whichever list the tab was built with, not only players: the teams' tab puts its team
    /// list here.
    /// </summary>
    public CommonScrollerDelegate? EnhancedPlayerGlobalLeaderBoard { get; }
    /// <summary>
    /// Null for the older friends tab, which has one board.
    /// </summary>
    public CommonScrollerDelegate? EnhancedPlayerLocalLeaderBoard { get; }
    /// <summary>
    /// Shows the name of the player's country board. It hangs on the tab itself and not on the
    /// local content root, so SetLocal has to switch it separately.
    /// </summary>
    public KBRText LocaleTitle { get; }
    /// <summary>Stands in for the world side's board when it could not be fetched for want of a connection.</summary>
    public Node GlobalConnectionNotice { get; }
    /// <summary>Stands in for the local side's board when it could not be fetched for want of a connection.</summary>
    public Node LocalConnectionNotice { get; }
    public Node LoadingSpinner { get; }
    public Node ContentRootLocal { get; }
    public Node ContentRootGlobal { get; }

    /// <summary>The colour of the label of the side that is not shown: light enough to read on the navy groove.</summary>
    public static Rgba InactiveScoreColor => Palette.Blue.Light;

    /// <summary>
    /// Binds the tab to its place on the bar, with the plain and the selected button. It has to
    /// come before SetTabButtonsState, which does nothing for a tab without buttons.
    /// </summary>
    public void Setup(KBRButton selectTabButton, KBRButton tabSelectedButton) =>
        (SelectTabButton, TabSelectedButton) = (selectTabButton, tabSelectedButton);

    /// <summary>Where the lists stand in the tab; the local side leaves room for its title.</summary>
    public void SetContentInsets(Insets content)
    {
        // Remembered before it is applied, because SetSideMargin starts from these insets.
        _content = content;
        ContentRootGlobal.Stretched(content);
        ContentRootLocal.Stretched(content with { Top = content.Top + TitleHeight });
    }

    /// <summary>Narrows or widens the lists to the same side margins, keeping their top and bottom.</summary>
    public void SetSideMargin(float margin) => SetContentInsets(_content with { Left = margin, Right = margin });

    /// <summary>Whether the side shows the notice that its board could not be fetched.</summary>
    public bool ShowsConnectionNotice(bool forGlobal) => (forGlobal ? GlobalConnectionNotice : LocalConnectionNotice).Active;

    /// <summary>Puts the no-connection notice over the side's board, or takes it away.</summary>
    public void SetConnectionNotice(bool forGlobal, bool shown) => (forGlobal ? GlobalConnectionNotice : LocalConnectionNotice).Active = shown;

    // The same notice as the teams screen shows offline, sized to sit inside a board.
    private static Node ConnectionNotice(string name)
    {
        var frame = new PopupFrame("teams.offline.title");
        frame.Add(Pictures.Hero("pictures/no-connection", 280));
        frame.Add(Texts.Body("check.your.connection").Named("Message"));
        return new Node(name) { frame.Anchored(Anchor.Center, 0, -40) }.Stretched();
    }

    /// <summary>
    /// Shows one of the tab's two bar buttons and hides the other. A disabled or unbound tab is
    /// left alone, so SetActiveTab can run through all tabs without checking them first.
    /// </summary>
    public void SetTabButtonsState(bool selected)
    {
        if (!Disabled && SelectTabButton is not null && TabSelectedButton is not null)
        {
            TabSelectedButton.Active = selected;
            SelectTabButton.Active = !selected;
        }
    }

    /// <summary>
    /// Takes the tab out of use. The mark matters as well as the hiding, since it stops a later
    /// SetTabButtonsState from showing a button again.
    /// </summary>
    public void DisableTab()
    {
        Disabled = true;
        SelectTabButton?.Active = false;
        TabSelectedButton?.Active = false;
    }

    /// <summary>Names the local side after the player's country board.</summary>
    public async Task Init(GlobalBoardManager? globalBoardManager, CancellationToken cancellationToken)
    {
        // The older friends tab is passed over because it has no local list, and the newer one by
        // its name because its local side is a search. A null manager leaves the title empty.
        if (globalBoardManager is not null && EnhancedPlayerLocalLeaderBoard is not null && Name != "NewFriendsTab")
        {
            LocaleTitle.Text = await globalBoardManager.GetAssignedLocaleTitle(cancellationToken);
            LocaleTitle.Active = !string.IsNullOrWhiteSpace(LocaleTitle.Text);
        }
    }

    /// <summary>
    /// Marks a side as shown or not by colour alone. A fully transparent tint hides the lit sprite
    /// while leaving it active, and the label turns white or light blue.
    /// </summary>
    internal static void SetSideLook(Sprite lit, KBRText label, bool active)
    {
        lit.Tint = active ? Rgba.White : new Rgba(0, 0, 0, 0);
        label.Style = label.Style with { Color = active ? Rgba.White : InactiveScoreColor };
    }

    /// <summary>
    /// Makes one side's button with its icon and label. The label starts at 84, which is 8 past the
    /// icon (16 + 60), and its 184 end at 268, 12 short of the button's edge.
    /// </summary>
    private static (KBRButton, KBRText) Side(Node groove, string icon, string key, string name, Vector2 anchor, float x)
    {
        var button = groove.Add(new KBRButton { Name = name, PressedScale = 0.97f }.Pinned(anchor, x, 0).Sized(280, 96));
        button.Add(Sprite.Icon(icon, 60).Pinned(Anchor.Left, 16, 0));
        var label = button.Add(new KBRText(TextStyles.Heading with { Size = 34, Color = Rgba.White }) { Wraps = false }.Pinned(Anchor.Left, 84, 0).Sized(184, 60));
        label.SetWithLocalization(key);
        return (button, label);
    }
}

/// <summary>
/// The leaderboards screen: a bar of three tabs over the players', the teams' and the friends' boards. It raises one
/// event for each request and leaves every decision to its presenter.
/// </summary>
public sealed class LeaderboardsScreenView : TitledScreenView
{
    /// <summary>
    /// The tabs' area starts 8 below this height, so the bar and the boards move together.
    /// </summary>
    public const float TabBarHeight = 150;

    /// <summary>The widest that the tabs and the lists below them grow, on a broad screen.</summary>
    public const float MostBoardWidth = 1048;

    /// <summary>
    /// The least margin on either side of the boards; a screen wider than the boards can grow
    /// leaves more.
    /// </summary>
    private const float SideMargin = 16;
    /// <summary>
    /// Space between the bar's three places. OnLateUpdate subtracts it twice before it divides the
    /// width, so it must match the gap given to the row.
    /// </summary>
    private const float TabGap = 8;

    /// <summary>
    /// For each place the holder and its two buttons, which OnLateUpdate resizes together.
    /// </summary>
    private readonly List<Node> _tabParts = [];
    /// <summary>
    /// Icon and label of the plain and selected buttons, kept so that FitTabFaces can place them
    /// again when the width changes.
    /// </summary>
    private readonly List<TabFace> _tabFaces = [];
    /// <summary>
    /// While this is null the newer friends' board counts as switched off.
    /// </summary>
    private IFeatureFlagsManager? _featureFlagsManager;
    /// <summary>
    /// The width last applied. It starts at 0, so the first update with real room lays the screen
    /// out.
    /// </summary>
    private float _laidWidth;

    /// <summary>
    /// Builds all four tabs, whichever the feature flag will choose, because the flag is not known
    /// yet. The players' tab is active and the other three are hidden until Initialize decides.
    /// </summary>
    public LeaderboardsScreenView() : base("scene.main.tab.leaderboards", "backgrounds/wallpaper")
    {
        Name = nameof(LeaderboardsScreenView);
        var bar = Body.Add(new Row(TabGap) { Name = "TabBar", Alignment = Anchor.Bottom }.Banded(1, TabBarHeight, -8));
        (TabButton1, SelectedTabButton1, TabButton1Label, _tabIcon1) = TabPosition(bar, 1);
        (TabButton2, SelectedTabButton2, TabButton2Label, _tabIcon2) = TabPosition(bar, 2);
        (TabButton3, SelectedTabButton3, TabButton3Label, _tabIcon3) = TabPosition(bar, 3);
        var tabs = Body.Add(new Node("Tabs").Stretched(new Insets(0, TabBarHeight + 8, 0, 0)));
        PlayersTab = tabs.Add(new TabView(
            "PlayersTab", "leaderboards/side-world", "leaderboard.side.world", "leaderboards/side-country", "leaderboard.side.country",
            new PlayerScrollerController("PlayersGlobalList"), new PlayerScrollerController("PlayersLocalList")).Stretched());
        TeamsTab = tabs.Add(new TabView(
            "TeamsTab", "leaderboards/side-world", "leaderboard.side.world", "leaderboards/side-country", "leaderboard.side.country",
            new TeamScrollerController("TeamsGlobalList"), new TeamScrollerController("TeamsLocalList")).Stretched()).Inactive();
        // Gets no local list, so code that works on both sides of a tab must expect null here.
        FriendsTab = tabs.Add(new TabView(
            "FriendsTab", "leaderboards/side-friends", "leaderboard.side.friends", "leaderboards/side-friends", "leaderboard.side.friends",
            new PlayerScrollerController("SocialFriendsList"), null).Stretched()).Inactive();
        NewFriendsTab = tabs.Add(new TabView(
            "NewFriendsTab", "leaderboards/side-friends", "leaderboard.side.friends", "leaderboards/side-search", "leaderboard.side.search",
            new NewFriendsScrollerController("FriendsList"), new NewFriendsScrollerController("FriendsSearchList")).Stretched()).Inactive();

        ConnecToFacebookButton = Buttons.Primary("friends.connect", 460).Named("ConnectToFacebookButton");
        // Sits inside the board's content root, so it is hidden with the board while that loads.
        ConnecToFacebookRoot = FriendsTab.ContentRootGlobal.Add(ConnectPanel("ConnectRoot", ConnecToFacebookButton)).Inactive();
        // Both sides of the older friends tab show the same board, so its switch would offer "Friends" against "Friends".
        FriendsTab.Sides.Active = false;
        // With the switch hidden the list can start 8 below the top instead of 132.
        FriendsTab.SetContentInsets(new Insets(16, 8, 16, TabView.RaisedTabClearance));
        NewConnecToFacebookButton = Buttons.Primary("friends.connect", 300).Named("NewConnectToFacebookButton");
        InviteFriendsPopupButton = Buttons.Secondary("friends.invite", 300).Named("InviteFriendsButton");
        // The row stands above the raised tab button, from 80 to 192 counted from the bottom. The
        // list's bottom inset set below is 80 + 120 = 200, which keeps it 8 clear of the row.
        var actions = NewFriendsTab.Add(new Row(20) { Name = "FriendsActions" }.Banded(0, 112, TabView.RaisedTabClearance));
        var connectHolder = actions.Add(new Node("ConnectHolder") { NewConnecToFacebookButton }.Sized(300, 104));
        actions.Add(new Node("InviteHolder") { InviteFriendsPopupButton }.Sized(300, 104));
        // Lists the holder and not the button, so that switching it off hides the button with it.
        NewConnecToFacebookRoots = [connectHolder];
        NewFriendsTab.SetContentInsets(new Insets(16, 8 + TabView.SwitchHeight + 12, 16, TabView.RaisedTabClearance + 120));
        // Below the player's own row, while there is nobody else on the board.
        NoFriendsYet = NewFriendsTab.ContentRootGlobal.Add(Panels.Raised()
            .With(new Sprite("friends/invite", 416, 288), Texts.Body("friends.empty", 680))
            .Named(nameof(NoFriendsYet)).Anchored(Anchor.Center, 0, -40)).Inactive();
        // The first place on the bar needs a pip on both its plain and its selected button, since
        // only one of them is visible at a time. The third pip marks the world side, where the
        // requests are listed.
        FriendsPips =
        [
            TabButton1.Add(new FriendsPip(56).Pinned(Anchor.TopRight, -18, -10)),
            SelectedTabButton1.Add(new FriendsPip(56).Pinned(Anchor.TopRight, -18, -10)),
            NewFriendsTab.GlobalButton.Add(new FriendsPip(52).Pinned(Anchor.TopRight, 8, 10)),
        ];
        // Set directly, because SetActiveTab also changes bar buttons that no tab has been given
        // yet.
        ActiveTab = PlayersTab;
        // Uses the 264 with which TabPosition builds the buttons, so the labels have a width
        // before the first layout.
        FitTabFaces(264);
    }

    /// <summary>
    /// Carries the tab whose switch was pressed, because each tab has side buttons of its own.
    /// </summary>
    public event Action<TabView>? GlobalLeaderboardRequested;
    public event Action<TabView>? LocalBoardRequested;
    public event Action? PlayersRequested;
    public event Action? FriendsRequested;
    public event Action? NewFriendsRequested;
    public event Action? TeamsRequested;
    public event Action? ConnectToFacebookRequested;
    public event Action? InviteFriendsPopupRequested;

    /// <summary>
    /// Numbered by place on the bar and not by board: the first place is the friends' or the
    /// players' tab, depending on the feature flag.
    /// </summary>
    public KBRButton TabButton1 { get; }
    public KBRButton TabButton2 { get; }
    public KBRButton TabButton3 { get; }
    /// <summary>
    /// Shown in place of the plain button while its tab is in front. No request is attached to it,
    /// so pressing the current tab does nothing.
    /// </summary>
    public KBRButton SelectedTabButton1 { get; }
    public KBRButton SelectedTabButton2 { get; }
    public KBRButton SelectedTabButton3 { get; }
    public KBRText TabButton1Label { get; }
    public KBRText TabButton2Label { get; }
    public KBRText TabButton3Label { get; }
    public TabView PlayersTab { get; }
    public TabView TeamsTab { get; }
    public TabView FriendsTab { get; }
    public TabView NewFriendsTab { get; }
    /// <summary>
    /// Set in the constructor and after that by SetActiveTab alone.
    /// </summary>
    public TabView ActiveTab { get; private set; }
    public KBRButton InviteFriendsPopupButton { get; }
    public KBRButton ConnecToFacebookButton { get; }
    public Node ConnecToFacebookRoot { get; }

    /// <summary>The picture and line of a friends board that holds only the player.</summary>
    public Node NoFriendsYet { get; }
    public KBRButton NewConnecToFacebookButton { get; }
    public IReadOnlyList<Node> NewConnecToFacebookRoots { get; }
    public IReadOnlyList<FriendsPip> FriendsPips { get; }

    /// <summary>The tabs that the screen has, in the order of the updates.</summary>
    public IEnumerable<TabView> Tabs => [FriendsTab, PlayersTab, TeamsTab, NewFriendsTab];

    /// <summary>
    /// Icons of the plain buttons. They are made without a picture, which Label supplies once the
    /// order of the tabs is known.
    /// </summary>
    private readonly Sprite _tabIcon1;
    private readonly Sprite _tabIcon2;
    private readonly Sprite _tabIcon3;

    /// <summary>
    /// Has to be called before Initialize, which reads the flag once and fixes the order of the
    /// tabs by it.
    /// </summary>
    public void Inject(IFeatureFlagsManager featureFlagsManager) => _featureFlagsManager = featureFlagsManager;

    /// <summary>
    /// Binds the buttons to events and gives each place on the bar its tab. It should run once: the
    /// handlers are added and never removed, so a second run would raise each request twice.
    /// </summary>
    public override async Task Initialize(CancellationToken cancellationToken)
    {
        await base.Initialize(cancellationToken);
        PlayersTab.GlobalButton.Clicked += () => GlobalLeaderboardRequested?.Invoke(PlayersTab);
        PlayersTab.LocalButton.Clicked += () => LocalBoardRequested?.Invoke(PlayersTab);
        TeamsTab.GlobalButton.Clicked += () => GlobalLeaderboardRequested?.Invoke(TeamsTab);
        TeamsTab.LocalButton.Clicked += () => LocalBoardRequested?.Invoke(TeamsTab);
        // With the feature on the bar reads friends, players, teams; otherwise players, friends,
        // teams. A missing flags manager counts as off.
        if (_featureFlagsManager?.IsFeatureEnabled(FeatureFlag.NewFriendsLeaderboard) == true)
        {
            NewFriendsTab.GlobalButton.Clicked += () => GlobalLeaderboardRequested?.Invoke(NewFriendsTab);
            NewFriendsTab.LocalButton.Clicked += () => LocalBoardRequested?.Invoke(NewFriendsTab);
            TabButton1.Clicked += () => NewFriendsRequested?.Invoke();
            TabButton2.Clicked += () => PlayersRequested?.Invoke();
            Label(1, "friends", "leaderboards/tab-friends");
            Label(2, "players", "leaderboards/tab-players");
            // Setup has to come before the calls that set the button states, which pass over a tab
            // without buttons.
            NewFriendsTab.Setup(TabButton1, SelectedTabButton1);
            PlayersTab.Setup(TabButton2, SelectedTabButton2);
            NewConnecToFacebookButton.Clicked += () => ConnectToFacebookRequested?.Invoke();
            InviteFriendsPopupButton.Clicked += () => InviteFriendsPopupRequested?.Invoke();
            // Its buttons were never bound, and the mark keeps later changes of tab from touching
            // any.
            FriendsTab.DisableTab();
            NewFriendsTab.SetTabButtonsState(true);
            PlayersTab.SetTabButtonsState(false);
            // Makes this the opening tab. The presenter loads the matching board when the screen
            // becomes visible.
            SetActiveTab(NewFriendsTab);
        }
        else
        {
            // The order without the newer friends' board: the players come first and are the
            // opening tab.
            FriendsTab.GlobalButton.Clicked += () => GlobalLeaderboardRequested?.Invoke(FriendsTab);
            FriendsTab.LocalButton.Clicked += () => LocalBoardRequested?.Invoke(FriendsTab);
            TabButton1.Clicked += () => PlayersRequested?.Invoke();
            TabButton2.Clicked += () => FriendsRequested?.Invoke();
            Label(1, "players", "leaderboards/tab-players");
            Label(2, "friends", "leaderboards/tab-social");
            PlayersTab.Setup(TabButton1, SelectedTabButton1);
            FriendsTab.Setup(TabButton2, SelectedTabButton2);
            ConnecToFacebookButton.Clicked += () => ConnectToFacebookRequested?.Invoke();
            NewFriendsTab.DisableTab();
            PlayersTab.SetTabButtonsState(true);
            FriendsTab.SetTabButtonsState(false);
            SetActiveTab(PlayersTab);
        }

        // The teams keep the third place in both orders.
        TabButton3.Clicked += () => TeamsRequested?.Invoke();
        Label(3, "teams", "leaderboards/tab-teams");
        TeamsTab.Setup(TabButton3, SelectedTabButton3);
        TeamsTab.SetTabButtonsState(false);
    }

    /// <summary>The tabs, the lists and the player's own row share one width, whatever the screen's shape.</summary>
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        var room = Body.Size.X;
        // A room of 800 gives 800 - 32 = 768 and a room of 1400 is held to 1048. The lists'
        // margins are half of what is left: 16 and 176.
        var width = MathF.Min(room - (2 * SideMargin), MostBoardWidth);
        // The body has no width until it has been laid out, and fitting to that would give the
        // tabs a negative size.
        if (room <= 0 || width == _laidWidth)
        {
            return;
        }

        _laidWidth = width;
        // Three tabs and two gaps fill the width: at 1048 each tab gets (1048 - 16) / 3 = 344.
        var tab = (width - (2 * TabGap)) / 3;
        foreach (var part in _tabParts)
        {
            part.Size = part.Size with { X = tab };
        }

        // The labels depend on the tab's width, so they are fitted again after the buttons change
        // size.
        FitTabFaces(tab);

        foreach (var each in Tabs)
        {
            each.SetSideMargin((room - width) / 2);
        }
    }

    /// <summary>
    /// Brings one tab to the front, hides the other three and sets the bar buttons to match. It
    /// loads nothing; the presenter starts the load after it.
    /// </summary>
    public void SetActiveTab(TabView tab)
    {
        ActiveTab = tab;
        foreach (var each in new[] { PlayersTab, TeamsTab, FriendsTab, NewFriendsTab })
        {
            each.Active = each == tab;
            each.SetTabButtonsState(each == tab);
        }
    }

    /// <summary>
    /// Shows or hides the world side. The list is reloaded when the side is shown, so its rows
    /// should be filled before this call.
    /// </summary>
    public void SetGlobal(bool active, TabView tab)
    {
        TabView.SetSideLook(tab.GlobalBtn, tab.GlobalBtnTxt, active);
        tab.ContentRootGlobal.Active = active;
        if (active)
        {
            tab.EnhancedPlayerGlobalLeaderBoard?.DoReload();
        }

        // Recorded here and not in SetLocal, so showing the local side properly also takes a
        // SetGlobal with false.
        tab.IsGlobalDisplayed = active;
    }

    /// <summary>
    /// Shows or hides the local side, and reloads its list when it is shown. The world side is left
    /// as it is, so a switch calls both methods.
    /// </summary>
    public void SetLocal(bool active, TabView tab)
    {
        TabView.SetSideLook(tab.LocalBtn, tab.LocalBtnTxt, active);
        tab.ContentRootLocal.Active = active;
        // A blank name, as when no board manager was ready, keeps the title hidden on the local
        // side too.
        tab.LocaleTitle.Active = active && !string.IsNullOrWhiteSpace(tab.LocaleTitle.Text);
        if (active)
        {
            tab.EnhancedPlayerLocalLeaderBoard?.DoReload();
        }
    }

    /// <summary>
    /// Swaps one side's content for the spinner or back. Ending the loading turns that side's root
    /// on whichever side is selected, so the friends' loads follow it with SetGlobal and SetLocal
    /// to settle which side is seen.
    /// </summary>
    public void ShowLoading(bool forGlobal, bool isLoadingDisplayed, TabView tab)
    {
        tab.LoadingSpinner.Active = isLoadingDisplayed;
        (forGlobal ? tab.ContentRootGlobal : tab.ContentRootLocal).Active = !isLoadingDisplayed;
    }

    /// <summary>
    /// The Require methods answer null, and do not throw, when the tab has no such list or holds
    /// one of another type. Callers have to check.
    /// </summary>
    public PlayerScrollerController? RequireEnhancedPlayerLeaderBoard(bool forGlobal) =>
        (forGlobal ? PlayersTab.EnhancedPlayerGlobalLeaderBoard : PlayersTab.EnhancedPlayerLocalLeaderBoard) as PlayerScrollerController;

    public TeamScrollerController? RequireTeamsLeaderBoard(bool forGlobal) =>
        (forGlobal ? TeamsTab.EnhancedPlayerGlobalLeaderBoard : TeamsTab.EnhancedPlayerLocalLeaderBoard) as TeamScrollerController;

    /// <summary>
    /// Reads the world side, the only one on which the older friends tab has a list.
    /// </summary>
    public PlayerScrollerController? RequireFriendsLeaderBoard() => FriendsTab.EnhancedPlayerGlobalLeaderBoard as PlayerScrollerController;

    public NewFriendsScrollerController? RequireEnhancedNewFriendsLeaderBoard() =>
        NewFriendsTab.EnhancedPlayerGlobalLeaderBoard as NewFriendsScrollerController;

    /// <summary>
    /// The search list is kept as the local side of the newer friends tab.
    /// </summary>
    public NewFriendsScrollerController? RequireEnhancedNewFriendsSearchBoard() =>
        NewFriendsTab.EnhancedPlayerLocalLeaderBoard as NewFriendsScrollerController;

    /// <summary>
    /// Goes through hidden tabs as well, so that a board opened later already shows the new name.
    /// </summary>
    public void UpdateName(string playerName)
    {
        foreach (var tab in Tabs)
        {
            UpdateNameInTab(playerName, tab);
        }
    }

    /// <summary>
    /// Hands the change to both lists of each tab; sides without a list are skipped.
    /// </summary>
    public void UpdatePlayerMetadata(IPlayerMetadata metadata)
    {
        foreach (var tab in Tabs)
        {
            tab.EnhancedPlayerGlobalLeaderBoard?.UpdateMetadata(metadata);
            tab.EnhancedPlayerLocalLeaderBoard?.UpdateMetadata(metadata);
        }
    }

    public void UpdateTeam(Clan team)
    {
        foreach (var tab in Tabs)
        {
            UpdateTeamInTab(team, tab);
        }
    }

    /// <summary>
    /// Accepts a null tab and does nothing for it. The presenter uses this for single tabs, and
    /// UpdateTeam for all of them.
    /// </summary>
    public void UpdateTeamInTab(Clan team, TabView? tab)
    {
        tab?.EnhancedPlayerGlobalLeaderBoard?.UpdateTeam(team);
        tab?.EnhancedPlayerLocalLeaderBoard?.UpdateTeam(team);
    }

    private static void UpdateNameInTab(string playerName, TabView tab)
    {
        tab.EnhancedPlayerGlobalLeaderBoard?.UpdateName(playerName);
        tab.EnhancedPlayerLocalLeaderBoard?.UpdateName(playerName);
    }

    /// <summary>
    /// Gives one place on the bar its text and icon, on the plain and the selected button alike, so
    /// they match when one replaces the other. Any position but 1 or 2 is taken as 3.
    /// </summary>
    private void Label(int position, string key, string icon)
    {
        var (label, picture, selected) = position switch
        {
            1 => (TabButton1Label, _tabIcon1, SelectedTabButton1),
            2 => (TabButton2Label, _tabIcon2, SelectedTabButton2),
            _ => (TabButton3Label, _tabIcon3, SelectedTabButton3),
        };
        // The selected button's parts are found by the names that TabPosition gives them. If the
        // names differed, the search would give null and that button would stay blank.
        label.SetWithLocalization(key);
        (selected.Find("SelectedLabel") as KBRText)?.SetWithLocalization(key);
        picture.Key = icon;
        (selected.Find("SelectedIcon") as Sprite)?.Key = icon;
    }

    // A tab's label starts a step after its icon and ends as far before the tab's right edge. Tabs narrower than the
    // roomy width of a tall window shrink their icons alike, so that the label keeps that step from both.
    private const float LabelGap = 16;
    /// <summary>
    /// From this width up the icons keep their full size.
    /// </summary>
    private const float RoomyTabWidth = 320;

    /// <summary>
    /// Places icon and label in each button for the given tab width. At 264 the scale is 0.825: a
    /// margin of 24 becomes 19.8 and an icon of 72 becomes 59.4, so the label starts at 95.2 and is
    /// 152.8 wide.
    /// </summary>
    private void FitTabFaces(float tab)
    {
        // Held to 1, so wider tabs give their extra room to the label and do not enlarge the icon.
        var scale = MathF.Min(1, tab / RoomyTabWidth);
        foreach (var face in _tabFaces)
        {
            var (margin, side) = (face.Margin * scale, face.Side * scale);
            // The vertical place is read back and kept; only the horizontal one depends on the
            // width.
            face.Icon.Pinned(Anchor.Left, margin, face.Icon.Position.Y).Sized(side, side);
            var start = margin + side + LabelGap;
            face.Label.Pinned(Anchor.Left, start, face.Label.Position.Y).Sized(tab - start - LabelGap, face.Label.Size.Y);
        }
    }

    /// <summary>
    /// Builds one place on the bar: a holder with a plain button and a taller selected one over the
    /// same spot, the latter hidden. The width of 264 is a starting value that OnLateUpdate
    /// replaces.
    /// </summary>
    private (KBRButton, KBRButton, KBRText, Sprite) TabPosition(Row bar, int position)
    {
        var holder = bar.Add(new Node($"TabPosition{position}").Sized(264, TabBarHeight));
        var plain = holder.Add(new KBRButton { Name = $"TabButton{position}", PressedScale = 0.96f }.Pinned(Anchor.Bottom, 0, 0).Sized(264, 128));
        plain.Add(new Sprite("leaderboards/tab", 264, 128).Stretched());
        var icon = plain.Add(Sprite.Icon(null, 72).Named("TabIcon").Pinned(Anchor.Left, 24, 4));
        // Starts with no width, because FitTabFaces sets it from the tab's width.
        var label = plain.Add(new KBRText(TextStyles.Heading with { Size = 34, Color = Palette.Blue.Dark }) { Wraps = false }.Pinned(Anchor.Left, 0, 4).Sized(0, 56));
        // The pressed scale of 1 keeps the current tab's button from shrinking under a press.
        var selected = holder.Add(new KBRButton { Name = $"SelectedTabButton{position}", PressedScale = 1 }.Pinned(Anchor.Bottom, 0, 0).Sized(264, 144)).Inactive();
        selected.Add(new Sprite("leaderboards/tab-selected", 264, 144).Stretched());
        var selectedIcon = selected.Add(Sprite.Icon(null, 80).Named("SelectedIcon").Pinned(Anchor.Left, 20, 8));
        var selectedLabel = selected.Add(new KBRText(TextStyles.Outlined with { Size = 36 }) { Wraps = false, Name = "SelectedLabel" }
            .Pinned(Anchor.Left, 0, 8).Sized(0, 60));
        _tabParts.AddRange([holder, plain, selected]);
        // The margins and sizes repeat those given to the two icons above. FitTabFaces works from
        // these, so a change there has to be made here too.
        _tabFaces.AddRange([new TabFace(icon, label, 24, 72), new TabFace(selectedIcon, selectedLabel, 20, 80)]);
        return (plain, selected, label, icon);
    }

    private static Node ConnectPanel(string name, KBRButton button) =>
        Panels.Raised().Named(name).Anchored(Anchor.Center).With(
            Pictures.Hero("friends/connect", 400),
            Texts.Body("friends.connect.message", 680),
            button);
}

/// <summary>A tab's icon and label, and where the icon stands in a roomy tab.</summary>
internal sealed record TabFace(Sprite Icon, KBRText Label, float Margin, float Side);
