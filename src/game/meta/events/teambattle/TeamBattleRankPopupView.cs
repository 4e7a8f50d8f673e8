/*
 * Lays out the team battle popup: two scrolling lists under two tabs, a timer, a loading text and
 * the buttons. The constructor assembles the nodes, then Build wires the clicks and sets the
 * starting state. Button presses leave through events, so the view itself decides nothing about
 * claiming or playing. Only the tab clicks are handled here, through ChangeVisibility. The caller
 * fills the lists with Fill and switches states with ShowContent and UpdateButtons.
 */
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.TeamBattle;

/// <summary>The team battle's boards: the standings while it runs, and the claim once it has ended.</summary>
public sealed class TeamBattleRankPopupData(bool forClaim, bool alreadyShown) : PopupData("TeamBattleRankPopup", showDarkinator: false)
{
    public bool IsForClaim { get; set; } = forClaim;

    /// <summary>Whether a rank popup of the team battle was opened before in this run; the popup itself does not read it.</summary>
    public bool AlreadyShown { get; set; } = alreadyShown;
}

/// <summary>The two boards, one to a tab, the time left, and the buttons that the moment calls for.</summary>
public sealed class TeamBattleRankPopupView : PopupView
{
    private const float ListHeight = 600;
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamBattleRankPopupView");

    private readonly PopupFrame _frame;

    /// <summary>
    /// Property initializers run before this body, so the close and tab buttons already exist. The
    /// two lists must be assigned before ContentSlider, which takes them as children.
    /// </summary>
    public TeamBattleRankPopupView()
    {
        _frame = new PopupFrame("teambattle.rank.title", CloseButton, PopupTheme.Normal);
        TeamsRoot = new ScrollList(ListHeight).Named("TeamsRoot");
        ContributionsRoot = new ScrollList(ListHeight).Named("ContributionsRoot");
        ContentSlider = new Column(0).With(new Row(12).With(TeamsTabButton, ContributionsTabButton), new Node("Pages").Sized(PopupFrame.ContentWidth, ListHeight).With(TeamsRoot, ContributionsRoot));
    }

    public event Action? CloseButtonClicked;

    public event Action? ConfirmButtonClicked;

    public event Action? ClaimButtonClicked;

    public event Action? PlayButtonClicked;

    public event Action? InfoButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    /// <summary>Continue: ends a finished session that brought nothing.</summary>
    public TextButton ConfirmButton { get; } = Buttons.Primary("continue").Named("ConfirmButton");

    public TextButton ClaimButton { get; } = Buttons.Primary("Claim").Named("ClaimButton");

    public TextButton PlayButton { get; } = Buttons.Primary("play").Named("PlayButton");

    public KBRButton InfoButton { get; } = Buttons.Info(80);

    public KBRText LoadingIcon { get; } = Texts.Caption("tournament.rank.loading", height: 64);

    public Node ContentSlider { get; }

    public TimerPill CountDownDisplay { get; } = new();

    public TeamBattleTab TeamsTabButton { get; } = new TeamBattleTab("teambattle.tab.teams").Named("TeamsTab");

    public TeamBattleTab ContributionsTabButton { get; } = new TeamBattleTab("teambattle.tab.contributions").Named("ContributionsTab");

    public ScrollList TeamsRoot { get; }

    public ScrollList ContributionsRoot { get; }

    public Rgba InactiveScoreColor { get; } = Palette.FadedInk;

    /// <summary>
    /// Each read takes a new snapshot of the rows and skips those of another type, so an index here
    /// can differ from the row's index in the list.
    /// </summary>
    public IReadOnlyList<TeamBattleLine> TeamLines => [.. TeamsRoot.Rows.Children.OfType<TeamBattleLine>()];

    public IReadOnlyList<Node> ContributionLines => [.. ContributionsRoot.Rows.Children];

    public void SetTimer(float seconds)
    {
        CountDownDisplay.Display.SetCountDown(seconds);
        CountDownDisplay.Display.SetDisplayActive(true);
    }

    /// <summary>
    /// Exactly one of the two is visible. The tab row sits inside ContentSlider, so the tabs can't
    /// be used while the loading text shows.
    /// </summary>
    public void ShowContent(bool showContent)
    {
        LoadingIcon.Active = !showContent;
        ContentSlider.Active = showContent;
    }

    /// <summary>
    /// Leaves exactly one of the three buttons visible. A running battle gives Play whatever the
    /// second argument is; a finished one gives Claim for (true, true) and Confirm for (true,
    /// false).
    /// </summary>
    public void UpdateButtons(bool isFinished, bool canClaimAnActualReward)
    {
        PlayButton.Active = !isFinished;
        ClaimButton.Active = isFinished && canClaimAnActualReward;
        ConfirmButton.Active = isFinished && !canClaimAnActualReward;
    }

    public void OnTeamsTabClicked()
    {
        Logger.Debug("OnTeamsTabClicked");
        ChangeVisibility(false, ContributionsRoot, ContributionsTabButton);
        ChangeVisibility(true, TeamsRoot, TeamsTabButton);
    }

    public void OnContributionsTabClicked()
    {
        Logger.Debug("OnContributionsTabClicked");
        ChangeVisibility(false, TeamsRoot, TeamsTabButton);
        ChangeVisibility(true, ContributionsRoot, ContributionsTabButton);
    }

    /// <summary>
    /// Root and tab must belong together. Each tab handler calls this twice, once to hide the other
    /// pair and once to show its own, so one list is visible at a time.
    /// </summary>
    public void ChangeVisibility(bool active, Node root, TeamBattleTab tab)
    {
        tab.SetActive(active, InactiveScoreColor);
        root.Active = active;
    }

    public static void Fill(ScrollList list, IEnumerable<Node> lines)
    {
        // Loops over a copy, because destroying a row may change Children during the loop. The new
        // lines are enumerated only afterwards, so a lazy sequence must not read from the old
        // rows.
        foreach (var old in list.Rows.Children.ToList())
        {
            old.DestroyNow();
        }

        foreach (var line in lines)
        {
            list.Rows.Add(line);
        }
    }

    protected override Node Build()
    {
        // The lambdas look up the event at the moment of the click, so handlers may subscribe
        // after Build, and a click without a subscriber does nothing.
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ClaimButton.Clicked += () => ClaimButtonClicked?.Invoke();
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        PlayButton.Clicked += () => PlayButtonClicked?.Invoke();
        InfoButton.Clicked += () => InfoButtonClicked?.Invoke();
        TeamsTabButton.Clicked += OnTeamsTabClicked;
        ContributionsTabButton.Clicked += OnContributionsTabClicked;
        UpdateButtons(isFinished: false, canClaimAnActualReward: false);
        // The call above turns Play on for a running battle. Hiding it again leaves no action
        // button visible until UpdateButtons is called with the real state.
        PlayButton.Active = false;
        OnTeamsTabClicked();
        _frame.Decorate(InfoButton.Anchored(Anchor.TopLeft, 24, -24));
        return _frame.With(
            Pictures.Hero("events/team-battle", 200),
            CountDownDisplay,
            LoadingIcon,
            ContentSlider,
            ClaimButton,
            ConfirmButton,
            PlayButton);
    }
}
