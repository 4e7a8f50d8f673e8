/*
 * Shows one player's profile and, for the player's own, keeps it up to date while it is open. The
 * popup data carries who is shown and where the profile was opened from, the view lays out banner,
 * action band and statistics, and the popup class joins them to the team, friend and battle pass
 * services. On opening, the popup first fills the view from the data, then sets up friend options
 * or own-profile subscriptions, then team and premium looks, and attaches the button handlers
 * last. The data object outlives a trip to the team's info: its Hidden flag decides whether the
 * view may appear again.
 */
using System.Globalization;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Profile;

/// <summary>One player's public profile, the player's own or another's, and where it was opened from.</summary>
public sealed class PlayerProfilePopupData(
    bool isMe, string? playerId, string? playerName, IPlayerMetadata playerMetadata, Clan playerTeam, ContextSource source)
    : PopupData("ProfilePopup", showDarkinator: false), IHidingProfilePopupData
{
    public bool IsMe { get; } = isMe;
    public string? PlayerId { get; } = playerId;
    /// <summary>
    /// Settable because a name change while the player's own profile is open is written back here,
    /// so that an edit popup opened afterwards starts from the new name.
    /// </summary>
    public string? PlayerName { get; set; } = playerName;
    public IPlayerMetadata PlayerMetadata { get; } = playerMetadata;
    /// <summary>
    /// Replaced when the player's own team changes; a default value stands for having no team. A
    /// press on the team area reads it at that moment, so it must be kept current.
    /// </summary>
    public Clan PlayerTeam { get; set; } = playerTeam;
    public ContextSource Source { get; } = source;

    /// <summary>While a team's info stands in for the popup.</summary>
    public bool Hidden { get; private set; }

    /// <summary>
    /// Has to be set before the popup disappears for the team's info, since OnAppear reads the flag
    /// and keeps the view inactive while it holds.
    /// </summary>
    public void Hide() => Hidden = true;

    /// <summary>
    /// Clears the flag only and touches no view; the profile shows again when OnAppear next runs
    /// and finds it false.
    /// </summary>
    public void UnHide() => Hidden = false;

    /// <summary>What a press on the team area tells the teams screen about where to go back to.</summary>
    public static TeamInfoViewRequestSource TeamInfoSourceOf(ContextSource source) => source switch
    {
        ContextSource.MainScreen => TeamInfoViewRequestSource.HomePlayerProfile,
        ContextSource.PlayersLeaderboard or ContextSource.Friends => TeamInfoViewRequestSource.LeaderboardPlayerProfile,
        ContextSource.Tournament or ContextSource.BeatXLevels or ContextSource.OneHour or ContextSource.ChampionsLeague =>
            TeamInfoViewRequestSource.HomePlayerProfile,
        ContextSource.TeamInfo => TeamInfoViewRequestSource.TeamInfoPlayerProfile,
        _ => throw new ArgumentOutOfRangeException(nameof(source), source, null),
    };

    /// <summary>Whether a profile opened from there may offer to befriend the player.</summary>
    public static bool OffersFriendOptions(ContextSource source) => source is ContextSource.Friends or ContextSource.Tournament
        or ContextSource.BeatXLevels or ContextSource.OneHour or ContextSource.ChampionsLeague;
}

/// <summary>Asks the main menu to open a player's profile.</summary>
public readonly record struct PlayerProfileRequested(PlayerProfilePopupData Data);

/// <summary>A banner with the picture and the name, the team, the friend buttons and eight statistics.</summary>
public sealed class PlayerProfilePopupView : PopupView
{
    /// <summary>
    /// Width of one statistics card. Two cards and the gap of 16 make a row of 332 + 16 + 332 =
    /// 680.
    /// </summary>
    private const float StatWidth = 332;

    private readonly PopupFrame _frame;
    private readonly Sprite _banner;
    private readonly Node _premiumFrame;
    private readonly Node _actions;

    public PlayerProfilePopupView()
    {
        // Created before the frame because the frame takes the button in its constructor.
        closeButton = Buttons.Close();
        _frame = new PopupFrame("profile.title", closeButton);
        _banner = new Sprite("profile/banner", PopupFrame.ContentWidth, 240) { Name = "Banner" };
        profilePicturePortrait = _banner.Add(new ProfilePicturePortrait(176).Pinned(Anchor.Left, 28, 0));
        // Stays inactive until the premium switch turns it on, so a profile whose premium state is
        // never set keeps the plain look.
        _premiumFrame = _banner.Add(new Sprite("profile/frame-premium", 203, 223).Pinned(Anchor.Left, 14, 16)).Inactive();
        playerNameText = _banner.Add(new KBRText(TextStyles.Title.AlignedLeft() with { Size = 52 }) { Wraps = false }
            .Pinned(Anchor.Left, 228, 44).Sized(400, 72));
        teamButton = Buttons.Around(new Node("TeamFace").Sized(400, 72)).Named("TeamButton");
        teamBadgeComponent = teamButton.Add(new TeamBadgeComponent(64).Pinned(Anchor.Left, 0, 0));
        teamNameText = teamButton.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 34 })
        { Wraps = false }.Pinned(Anchor.Left, 76, 0).Sized(320, 56));
        teamContainer = _banner.Add(new Node("TeamContainer") { teamButton }.Pinned(Anchor.Left, 228, -40).Sized(400, 72));
        // The plain look has no parts of its own: its node is not added to the banner, and what
        // changes visibly is the premium frame here and the banner picture in UpdatePremium.
        premiumSwitch = new PremiumSwitch
        {
            DefaultObjects = [new Node("DefaultLook")],
            PremiumObjects = [_premiumFrame],
        };

        addFriendButton = Buttons.Primary("friends.add", 360).Named("AddFriendButton");
        cancelFriendRequestButton = Buttons.Danger("friends.cancel.request", 360).Named("CancelFriendRequestButton");
        friendsLabelHolder = new Row(12) { Sprite.Icon("friends/friends-label", 72), Texts.Heading("friends.already", 380) }
            .Named("FriendsLabel");
        editButton = Buttons.Secondary("profile.edit", 360).Named("EditButton");
        // The buttons sit in holders of equal size, and showing or hiding is done on the holder.
        // Code that toggles a button itself would leave the holder active, and the band would stay
        // open.
        editButtonHolder = new Node("EditButtonHolder") { editButton }.Sized(360, 112);
        _addHolder = new Node("AddFriendHolder") { addFriendButton }.Sized(360, 112);
        _cancelHolder = new Node("CancelFriendHolder") { cancelFriendRequestButton }.Sized(360, 112);
        // All four choices share one band. The popup shows at most one at a time: the edit button
        // on the player's own profile, one of the three friend states on another's.
        _actions = new Node("Actions") { editButtonHolder, _addHolder, _cancelHolder, friendsLabelHolder.Anchored(Anchor.Center) }
            .Sized(PopupFrame.ContentWidth, 112);

        levelText = StatText();
        startedText = StatText();
        winsText = StatText();
        firstTryVictoriesText = StatText();
        trophiesText = StatText();
        helpsGivenText = StatText();
        helpsReceivedText = StatText();
        completedEpisodesText = StatText();
        // Kept in a property, unlike the other cards, because SetMainStats hides this one when the
        // creation date is unknown.
        startedContainer = Stat("stat-started", "profile.stat.started", startedText);
        statsContainer = new Column(10) { Name = "Stats" };
        statsContainer.Add(new Row(16) { Stat("stat-level", "profile.stat.level", levelText), Stat("stat-wins", "profile.stat.wins", winsText) });
        statsContainer.Add(new Row(16)
        {
            Stat("stat-first-try", "profile.stat.first.try", firstTryVictoriesText), Stat("stat-trophies", "profile.stat.trophies", trophiesText),
        });
        statsContainer.Add(new Row(16)
        {
            Stat("stat-helps-given", "profile.stat.helps.given", helpsGivenText),
            Stat("stat-helps-received", "profile.stat.helps.received", helpsReceivedText),
        });
        statsContainer.Add(new Row(16) { Stat("stat-episodes", "profile.stat.episodes", completedEpisodesText), startedContainer });
        // Takes input itself, so while active it catches the taps meant for the profile beneath
        // it. Its active state also serves as the edit mode flag, so nothing else should toggle
        // it.
        darkinator = new Box(new Rgba(0, 0, 0, 0.45f), 40) { Name = "Darkinator", ReceivesInput = true }.Stretched().Inactive();
    }

    public event Action? OnClosePressed;
    public event Action? OnEditPressed;
    public event Action? OnTeamPressed;
    public event Action? OnAddFriendPressed;
    public event Action? OnCancelFriendRequestPressed;

    public KBRText playerNameText { get; }
    public KBRText teamNameText { get; }
    public KBRText levelText { get; }
    public KBRText startedText { get; }
    public KBRText winsText { get; }
    public KBRText firstTryVictoriesText { get; }
    public KBRText trophiesText { get; }
    public KBRText helpsGivenText { get; }
    public KBRText helpsReceivedText { get; }
    public KBRText completedEpisodesText { get; }
    public Node darkinator { get; }
    public ProfilePicturePortrait profilePicturePortrait { get; }
    public TeamBadgeComponent teamBadgeComponent { get; }
    public KBRButton closeButton { get; }
    public KBRButton teamButton { get; }
    public KBRButton addFriendButton { get; }
    public KBRButton cancelFriendRequestButton { get; }
    public KBRButton editButton { get; }
    public Node friendsLabelHolder { get; }
    public PremiumSwitch premiumSwitch { get; }
    public Node startedContainer { get; }
    public Column statsContainer { get; }
    public Node teamContainer { get; }
    public Node editButtonHolder { get; }
    public bool isMe { get; private set; }
    /// <summary>
    /// Remembered from the last SetPlayer, because a later picture change brings only a key and the
    /// Facebook picture needs the id and address as well.
    /// </summary>
    public string? facebookId { get; private set; }
    public string? facebookPictureAddress { get; private set; }

    /// <summary>True while the popup takes no taps, with the edit popup over it.</summary>
    public bool IsInEditMode => darkinator.Active;

    public bool AddFriendShown => _addHolder.Active;

    public bool CancelRequestShown => _cancelHolder.Active;

    public bool FriendsLabelShown => friendsLabelHolder.Active;

    /// <summary>
    /// The friend state lives in the active flags of these holders and of the label, with no
    /// separate field. Whoever changes one must call FitActions afterwards.
    /// </summary>
    private readonly Node _addHolder;
    private readonly Node _cancelHolder;

    /// <summary>
    /// Fills everything that depends on the data alone; team, premium look and friend buttons come
    /// from services and are set by separate calls. The time is passed in so that trophies and
    /// premium can be judged at the same moment.
    /// </summary>
    public void SetData(PlayerProfilePopupData data, DateTime now)
    {
        isMe = data.IsMe;
        SetPlayer(data.PlayerName, data.PlayerMetadata);
        SetMainStats(data.PlayerMetadata, now);
        SetGeneralStats(data.PlayerMetadata);
        SetEditMode(data.IsMe);
    }

    /// <summary>
    /// The Facebook details are stored before the picture is updated, because UpdatePlayerPicture
    /// reads them when the selected key is the Facebook one. Swapping the steps would draw the
    /// previous player's picture or none.
    /// </summary>
    public void SetPlayer(string? name, IPlayerMetadata metadata)
    {
        (facebookId, facebookPictureAddress) = (metadata.FacebookId, metadata.LargeFacebookPicture);
        SetName(name);
        UpdatePlayerPicture(metadata.SelectedProfilePicture);
    }

    public void SetName(string? name) => playerNameText.SetPlayerText(name);

    public void UpdatePlayerPicture(ProfilePictureKey key)
    {
        // The Facebook key names no picture of the game's own, so it goes by the stored id and
        // address instead of by key.
        if (key == ProfilePictureKey.Facebook)
        {
            profilePicturePortrait.SetupFacebookPicture(facebookId, facebookPictureAddress);
        }
        else
        {
            profilePicturePortrait.SetupPicture(key);
        }
    }

    public void SetMainStats(IPlayerMetadata metadata, DateTime now)
    {
        levelText.Text = metadata.ActiveLevel.ToString(CultureInfo.InvariantCulture);
        // Trophies count only until their expiry. With 40 trophies expiring at 12:00, 11:59 shows
        // 40 and 12:00 itself already shows 0.
        trophiesText.Text = now < metadata.TrophiesExpirationDate ? metadata.Trophies.ToString(CultureInfo.InvariantCulture) : "0";
        // A date that was never set has year 1, the default of DateTime, so the card is hidden
        // instead of showing a meaningless day.
        startedContainer.Active = metadata.AccountCreationDate.Year > 1;
        if (startedContainer.Active)
        {
            // Converted to local time before the time of day is cut off, since the viewer's
            // calendar day can differ from the UTC one: 23:30 UTC is already the next day at
            // UTC+2.
            var day = metadata.AccountCreationDate.ToLocalTime().Date;
            // The short date pattern follows the language chosen in the game, not the device; with
            // no language selected it falls back to the invariant form.
            startedText.Text = day.ToString("d", Localization.GetSelectedLanguageInfo()?.CultureInfo ?? CultureInfo.InvariantCulture);
        }

        winsText.Text = Wins(metadata).ToString(CultureInfo.InvariantCulture);
        // Level 0 or below hides the whole block of statistics, including the cards that
        // SetGeneralStats fills.
        statsContainer.Active = metadata.ActiveLevel > 0;
    }

    public void SetGeneralStats(IPlayerMetadata metadata)
    {
        firstTryVictoriesText.Text = metadata.FirstTryVictories.ToString(CultureInfo.InvariantCulture);
        completedEpisodesText.Text = metadata.CompleteEpisodes.ToString(CultureInfo.InvariantCulture);
        helpsGivenText.Text = metadata.HelpsGiven.ToString(CultureInfo.InvariantCulture);
        helpsReceivedText.Text = metadata.HelpsReceived.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Levels won in the story and in the league: each counts from the level after its first.</summary>
    public static int Wins(IPlayerMetadata metadata) =>
        metadata.ActiveLevel + metadata.ActiveChampionsLeagueLevel
        - (metadata.ActiveLevel >= 1 ? 1 : 0) - (metadata.ActiveChampionsLeagueLevel >= 1 ? 1 : 0);

    /// <summary>
    /// Changes only the edit button, not the darkened state that SwitchEditMode controls, despite
    /// the similar names.
    /// </summary>
    public void SetEditMode(bool own)
    {
        editButtonHolder.Active = own;
        FitActions();
    }

    public void UpdateTeam(Clan clan, TeamsCollection teamsCollection, CancellationToken token)
    {
        // Without a team the area is hidden and the rest skipped, so the old name and badge stay
        // in the hidden nodes until a defined clan overwrites them.
        teamContainer.Active = clan.IsDefined();
        if (!teamContainer.Active)
        {
            return;
        }

        teamNameText.SetPlayerText(clan.Name);
        // A clan without metadata gets an empty set, so the badge still has something to draw
        // from.
        var metadata = clan.Metadata is { } pairs ? new TeamsMetaData(pairs) : new TeamsMetaData();
        // The badge is filled in without waiting; the token ties that work to the popup's
        // lifetime.
        teamBadgeComponent.SetData(metadata, teamsCollection, token).Forget();
    }

    /// <summary>
    /// The end must lie strictly after now, so premium that ends at this very moment already counts
    /// as over. Frame and banner picture follow the same test and have to change together.
    /// </summary>
    public void UpdatePremium(DateTime premiumEnd, DateTime now)
    {
        premiumSwitch.Set(premiumEnd > now);
        _banner.Key = premiumEnd > now ? "profile/banner-premium" : "profile/banner";
    }

    /// <summary>
    /// Both halves are needed in step: the view stops taking input and the dark layer covers it,
    /// and passing false undoes both.
    /// </summary>
    public void SwitchEditMode(bool on)
    {
        ReceivesInput = !on;
        darkinator.Active = on;
    }

    /// <summary>
    /// Sets all three friend states at once, as the two methods after it do, so switching from any
    /// of them leaves exactly one showing.
    /// </summary>
    public void ShowAlreadyFriends()
    {
        (_addHolder.Active, _cancelHolder.Active, friendsLabelHolder.Active) = (false, false, true);
        FitActions();
    }

    public void ShowFriendRequestCancelButton()
    {
        (_addHolder.Active, _cancelHolder.Active, friendsLabelHolder.Active) = (false, true, false);
        FitActions();
    }

    public void ShowAddFriendButton()
    {
        (_addHolder.Active, _cancelHolder.Active, friendsLabelHolder.Active) = (true, false, false);
        FitActions();
    }

    /// <summary>
    /// Puts scale and opacity at their full values, where the appearing animation would have ended,
    /// for a popup that must show at once.
    /// </summary>
    public void SkipAnimation() => (Scale, Alpha) = (Vector2.One, 1);

    /// <summary>
    /// Dropping the handlers releases the popup that attached them, and a late click then finds
    /// null and does nothing.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        (OnClosePressed, OnEditPressed, OnTeamPressed, OnAddFriendPressed, OnCancelFriendRequestPressed) = (null, null, null, null, null);
    }

    // A profile that offers nothing to do, such as a stranger's from a board, closes the band where the buttons would be.
    private void FitActions() =>
        _actions.Active = editButtonHolder.Active || _addHolder.Active || _cancelHolder.Active || friendsLabelHolder.Active;

    protected override Node Build() => _frame.With(
        _banner,
        Panels.Gap(4),
        _actions,
        statsContainer,
        darkinator);

    protected override void Initialize()
    {
        base.Initialize();
        // Left out of the layout so that the dark layer covers the content instead of taking a
        // place in the column beneath the statistics.
        darkinator.IgnoresLayout = true;
        _addHolder.Active = _cancelHolder.Active = friendsLabelHolder.Active = false;
        FitActions();
        // The buttons pass their clicks on through the view's events, read at the time of the
        // click, so handlers attached after this point are still reached.
        closeButton.Clicked += () => OnClosePressed?.Invoke();
        editButton.Clicked += () => OnEditPressed?.Invoke();
        teamButton.Clicked += () => OnTeamPressed?.Invoke();
        addFriendButton.Clicked += () => OnAddFriendPressed?.Invoke();
        cancelFriendRequestButton.Clicked += () => OnCancelFriendRequestPressed?.Invoke();
    }

    /// <summary>
    /// The width leaves room for the icon: 332 - 96 = 236, which from the inset of 88 ends 8 short
    /// of the card's right edge.
    /// </summary>
    private static KBRText StatText() =>
        new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }) { Wraps = false }.Sized(StatWidth - 96, 48);

    /// <summary>
    /// The localization key doubles as the card's node name, so renaming a key also changes the
    /// name the card is found by.
    /// </summary>
    private static Node Stat(string icon, string key, KBRText value)
    {
        var card = new Sprite("ui/card", StatWidth, 108) { Name = key };
        card.Add(Sprite.Icon($"profile/{icon}", 64).Pinned(Anchor.Left, 14, 0));
        card.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 24 }) { Wraps = false }.Pinned(Anchor.Left, 88, 22).Sized(StatWidth - 96, 34))
            .SetWithLocalization(key);
        card.Add(value.Pinned(Anchor.Left, 88, -18));
        return card;
    }
}

/// <summary>
/// Shows a profile. The player's own follows their name, picture and team and offers the edit popup; another player's
/// offers to befriend them where it was opened from a list that allows it.
/// </summary>
public sealed class PlayerProfilePopup(
    TeamsManager teamsManager,
    FriendsManager friendsManager,
    ConnectionManager connectionManager,
    IDateTimeProvider dateTimeProvider,
    IProfileBattlePass? battlePassManager = null) : Popup<PlayerProfilePopupView, PlayerProfilePopupData>
{
    private readonly DisposableBag _messageSubscriptions = new();
    /// <summary>
    /// Held apart from the other subscriptions because it is made only for another player's
    /// profile, and its null state tells SetupFriendOptions that it has not subscribed yet.
    /// </summary>
    private IDisposable? _friendsListener;

    public override async Task Initialize(PlayerProfilePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // Read once, so that trophies and premium are judged against the same instant.
        var now = dateTimeProvider.UtcNow;
        view.SetData(Data, now);
        // Only the player's own profile follows live messages. Those messages describe the local
        // player, and on someone else's profile they would overwrite the wrong name, picture or
        // team.
        if (Data.IsMe)
        {
            _messageSubscriptions.Add(Broker.Subscribe<PlayerNameChangedEvent>(OnPlayerNameChanged));
            _messageSubscriptions.Add(Broker.Subscribe<PlayerProfilePictureChanged>(OnPlayerPictureChanged));
            _messageSubscriptions.Add(Broker.Subscribe<TeamsUpdated>(OnTeamsUpdated));
        }
        else if (friendsManager.IsReady())
        {
            SetupFriendOptions();
        }

        if (teamsManager.IsReady())
        {
            view.UpdateTeam(Data.PlayerTeam, teamsManager.TeamsCollection ?? new TeamsCollection(), DisposeToken);
        }

        // The battle pass is an optional dependency. When it is absent or disabled, the banner
        // keeps its plain look even if the metadata holds a premium end in the future.
        if (battlePassManager is { } battlePass && !battlePass.IsDisabled())
        {
            view.UpdatePremium(Data.PlayerMetadata.PremiumEndDateTime, now);
        }

        view.OnClosePressed += GoBack;
        view.OnEditPressed += OpenEditPopup;
        view.OnAddFriendPressed += AddFriendPressed;
        view.OnCancelFriendRequestPressed += CancelFriendRequestPressed;
        // From a team's info the profile is already on top of that team's screen, so the press
        // gets no handler there.
        if (Data.Source != ContextSource.TeamInfo)
        {
            view.OnTeamPressed += ShowContextPopup;
        }
    }

    public override void GoBack()
    {
        base.GoBack();
        Close();
    }

    /// <summary>
    /// Darkens the profile and stops its input before opening the edit popup over it; the callback
    /// passed along lifts both again. The picture keys are copied into a new list, from the loaded
    /// collection or, if there is none, the built-in one.
    /// </summary>
    public void OpenEditPopup()
    {
        View.SwitchEditMode(true);
        var pictures = AddressableWrapper.ProfilePictures?.PicturesMap.Keys ?? ProfilePictureCollection.BuiltIn.PicturesMap.Keys;
        var data = new EditProfilePopupData(Data.PlayerName, Data.PlayerMetadata, [.. pictures], () => View.SwitchEditMode(false));
        PopupManager.Open(data, PopupShowActions.DoNothing, DisposeToken).Forget();
    }

    /// <summary>The team area hands over to the team's info, which brings the profile back when it closes.</summary>
    public void ShowContextPopup()
    {
        if (!Data.PlayerTeam.IsDefined())
        {
            return;
        }

        // The order matters: the flag is set first so that OnAppear cannot bring the view back,
        // the popup then vanishes without animation, and the request goes out last with the data,
        // through which the receiver can unhide it.
        Data.Hide();
        Disappear(isImmediate: true).Forget();
        Broker.Publish(new TeamInfoViewRequest(
            Data.PlayerTeam, View, PlayerProfilePopupData.TeamInfoSourceOf(Data.Source), Data));
    }

    /// <summary>
    /// Ignored while the friends manager is updating or when the player has no id. If that player
    /// has already sent a request, the press accepts it, so that no second request crosses the
    /// first.
    /// </summary>
    public void AddFriendPressed()
    {
        if (friendsManager.IsUpdating || Data.PlayerId is not { } id)
        {
            return;
        }

        if (friendsManager.FriendshipRequestReceived(id))
        {
            friendsManager.AcceptFriendRequest(id);
        }
        else
        {
            friendsManager.SendFriendRequest(id);
        }
    }

    public void CancelFriendRequestPressed()
    {
        // The sent state is checked again at the press, because the request may have been answered
        // since the button was shown.
        if (!friendsManager.IsUpdating && Data.PlayerId is { } id && friendsManager.FriendshipRequestSent(id))
        {
            friendsManager.CancelFriendRequest(id);
        }
    }

    /// <summary>
    /// The friends listener is not in the bag and needs its own disposal; left subscribed, it would
    /// call into a view that is gone.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _messageSubscriptions.Dispose();
        _friendsListener?.Dispose();
    }

    /// <summary>
    /// Three cases: a hidden profile stays inactive, an immediate one jumps to its final look, and
    /// the rest leave the animation to the base class.
    /// </summary>
    protected override Task OnAppear(bool isImmediate)
    {
        if (Data.Hidden)
        {
            View.Active = false;
            return Task.CompletedTask;
        }

        if (isImmediate)
        {
            View.SkipAnimation();
            View.Active = true;
            return Task.CompletedTask;
        }

        return base.OnAppear(isImmediate);
    }

    /// <summary>
    /// Runs once on opening and again on each friends change, choosing from the manager's current
    /// state. An existing friend is labelled whatever the source; the buttons also need a
    /// connection and a source that allows them.
    /// </summary>
    private void SetupFriendOptions()
    {
        var id = Data.PlayerId ?? "";
        if (friendsManager.PlayerIsFriend(id))
        {
            View.ShowAlreadyFriends();
            return;
        }

        if (!connectionManager.IsConnected() || !friendsManager.IsReady() || !OffersFriendOptions())
        {
            return;
        }

        // Assigned only when null, because this method is itself the handler: subscribing on each
        // run would add another listener with every change.
        _friendsListener ??= Broker.Subscribe<FriendsChanged>(_ => SetupFriendOptions());
        if (friendsManager.FriendshipRequestSent(id))
        {
            View.ShowFriendRequestCancelButton();
        }
        else
        {
            View.ShowAddFriendButton();
        }
    }

    /// <summary>
    /// A profile opened from a team's info offers friendship only between members of the same team,
    /// so both teams must be defined and their ids equal. Other sources follow the fixed list in
    /// the popup data.
    /// </summary>
    private bool OffersFriendOptions() => Data.Source == ContextSource.TeamInfo
        ? Data.PlayerTeam.IsDefined() && teamsManager.ActiveTeam.IsDefined() && Data.PlayerTeam.Id == teamsManager.ActiveTeam.Id
        : PlayerProfilePopupData.OffersFriendOptions(Data.Source);

    private void OnPlayerNameChanged(PlayerNameChangedEvent message)
    {
        Data.PlayerName = message.PlayerName;
        View.SetName(message.PlayerName);
    }

    /// <summary>
    /// Only the view changes here; the metadata in the data object keeps the picture key it was
    /// opened with.
    /// </summary>
    private void OnPlayerPictureChanged(PlayerProfilePictureChanged message) => View.UpdatePlayerPicture(message.SelectedProfilePicture);

    private void OnTeamsUpdated(TeamsUpdated message)
    {
        // On leaving, the team in the message is disregarded and the default clan stored, which
        // makes UpdateTeam hide the area. The data is updated even while the teams manager is not
        // ready; only the drawing waits for that.
        Data.PlayerTeam = message.UpdateType == UpdateType.LeftATeam ? default : message.Team;
        if (teamsManager.IsReady())
        {
            View.UpdateTeam(Data.PlayerTeam, teamsManager.TeamsCollection ?? new TeamsCollection(), DisposeToken);
        }
    }
}
