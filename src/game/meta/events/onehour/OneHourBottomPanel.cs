using System.Globalization;
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>One player on the strip's small board: place, picture, name and tokens; the leader has a badge.</summary>
public sealed class OneHourBottomPanelItem : Node
{
    public const float Width = 124;

    /// <summary>Room from the top down for the place, the picture, the name and the score, each clear of the next and of the card's lip.</summary>
    public const float Height = 200;

    /// <summary>Added to a social id to name its small square picture in the cache.</summary>
    public const string SocialPictureSuffix = "_square";

    private const float PortraitSide = 64;

    // The least that reads at the strip's size; a longer name is cut short rather than shrunk.
    private const float TextSize = 30;

    private FacebookImageHandler? _socialPicture;

    public OneHourBottomPanelItem()
    {
        Name = nameof(OneHourBottomPanelItem);
        Size = new Vector2(Width, Height);
        borders = [Add(new Sprite("events/row", Width, Height).Stretched()), Add(new Sprite("events/row-gold", Width, Height).Stretched())];
        badges = [Add(new Node("PlainMark").Sized(44, 44).Pinned(Anchor.Top, 0, -6)), Add(Sprite.Icon("events/rank-1", 48).Pinned(Anchor.Top, 0, -4))];
        rankText = Add(Texts.Outlined(width: 44, height: 40, size: 26).Pinned(Anchor.Top, 0, -8));
        portrait = Add(new ProfilePicturePortrait(PortraitSide).Pinned(Anchor.Center, 0, 18));

        // The social network's picture lies over the built-in one and shows once it has arrived.
        var inner = PortraitSide * 184 / 208;
        userImage = new Photo().Stretched();
        portrait.Add(new Mask { CornerRadius = PortraitSide * 40 / 208 }.Sized(inner, inner).With(userImage));
        nickText = Add(new KBRText(TextStyles.Caption with { Size = TextSize }) { Wraps = false }.Pinned(Anchor.Bottom, 0, 48).Sized(Width - 12, 38));
        medalCountText = Add(new KBRText(TextStyles.Heading with { Size = TextSize }) { Wraps = false }.Pinned(Anchor.Bottom, 0, 10).Sized(Width - 12, 38));
    }

    public Node[] badges { get; }

    public Node[] borders { get; }

    public KBRText medalCountText { get; }

    public KBRText rankText { get; }

    public KBRText nickText { get; }

    public ProfilePicturePortrait portrait { get; }

    /// <summary>The player's picture from the social network, when the row names a social id.</summary>
    public Photo userImage { get; }

    /// <param name="loadPublicProfile">Whether the row may show the picture of the player's public profile.</param>
    public void Init(LeaderboardEntry? entry, bool loadPublicProfile)
    {
        if (entry is null)
        {
            return;
        }

        rankText.Text = entry.Rank.ToString(CultureInfo.InvariantCulture);
        medalCountText.Text = SingleScoreAndDateMergedScore.ExtractRawScore(entry.Score).ToString(CultureInfo.InvariantCulture);
        // A long name may shrink a little before it is cut.
        nickText.SetPlayerTextCut(entry.Nick, smallestScale: 0.8f);
        Active = true;
        ReleaseSocialPicture();
        var metadata = PlayerMetadata.From(entry.Metadata);
        if (loadPublicProfile && metadata.SelectedProfilePicture == ProfilePictureKey.Facebook)
        {
            portrait.SetupFacebookPicture(PlainSocialId(metadata.FacebookId), metadata.SmallFacebookPicture);
        }
        else if (loadPublicProfile && metadata.SelectedProfilePicture != ProfilePictureKey.Undefined && metadata.IsPublished)
        {
            portrait.SetupPicture(metadata.SelectedProfilePicture);
        }
        else
        {
            portrait.SetupPicture(PlayerProfileManager.HasDogProfilePicture(entry.Id) ? ProfilePictureKey.Dog : ProfilePictureKey.Cat);
            foreach (var pair in entry.Metadata.Where(pair => pair.Key == "FbId"))
            {
                LoadSocialPicture(pair.Value);
            }
        }

        var leader = entry.Rank == 1 && badges.Length >= 2 ? 1 : 0;
        for (var i = 0; i < badges.Length; i++)
        {
            badges[i].Active = borders[i].Active = i == leader;
        }
    }

    /// <summary>
    /// Fetches the small picture of a social id over the built-in one. The id comes from another player through the
    /// server, so only a plain one names a picture in the cache or in an address; any other is left out.
    /// </summary>
    public void LoadSocialPicture(string? socialId)
    {
        ReleaseSocialPicture();
        if (PlainSocialId(socialId) is not { } id || SocialPictures.AddressOf(id, FBImageSize.Small) is not { } address
            || this.OptionalService<IFBImages>() is not { } cache)
        {
            return;
        }

        // A rival who set no picture of their own keeps the built-in one rather than the network's grey stand-in.
        _socialPicture = new FacebookImageHandler(
            cache, id + SocialPictureSuffix, address, userImage, FBImageSize.Small, isPersistent: false, skipIfSilhouette: true);
        _socialPicture.Load();
    }

    protected override void OnDestroy() => ReleaseSocialPicture();

    private void ReleaseSocialPicture()
    {
        _socialPicture?.Dispose();
        _socialPicture = null;
    }

    /// <summary>
    /// Another player's social id as the server passed it on. Only a plain id of letters and digits may name a picture
    /// in a cache or an address; anything else is dropped.
    /// </summary>
    public static string? PlainSocialId(string? id)
    {
        var trimmed = id?.Trim();
        return trimmed is { Length: > 0 and <= 64 } && trimmed.All(char.IsAsciiLetterOrDigit) ? trimmed : null;
    }
}

/// <summary>
/// The race at the foot of the pre-level popup: the offer to join while the player can, the small live board with the
/// time left while racing, and the claim once the race is over and its reward is due.
/// </summary>
public sealed class OneHourBottomPanel : Node
{
    public const string InputLock = "OneHourWelcomePopup";
    public const int Slots = 4;

    private const float BoardPadding = 6;
    private const float BoardGap = 4;
    private const float TimerHeight = 64;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("OneHourBottomPanel");

    private OneHourManager _oneHourManager = null!;
    private TextTweenManager _textTweenManager = null!;
    private PopupManager _popupManager = null!;
    private LevelExchangeManager _levelExchangeManager = null!;
    private LevelSceneManager _levelSceneManager = null!;
    private PlayerProfileManager _playerProfileManager = null!;
    private IFeatureFlagsManager _featureFlagsManager = null!;
    private bool _destroyed;
    private bool _isJoining;

    public OneHourBottomPanel()
    {
        Name = nameof(OneHourBottomPanel);
        // Tall enough for the timer over a whole row of cards, inside the panel's padding.
        Size = new Vector2(PopupFrame.ContentWidth, (2 * BoardPadding) + TimerHeight + BoardGap + OneHourBottomPanelItem.Height);
        Add(Panels.Inset().Stretched());
        JoinRoot = Add(new Row(16) { Padding = new Insets(20, 8) }.Stretched()).With(
            Sprite.Icon("events/one-hour-icon", 120),
            Texts.Styled(TextStyles.Body.AlignedLeft(), "oneHour.preLevel.join", 260),
            JoinButton);
        ClaimRoot = Add(new Row(16) { Padding = new Insets(20, 8) }.Stretched()).With(
            Sprite.Icon("events/one-hour-icon", 120),
            Texts.Styled(TextStyles.Body.AlignedLeft(), "oneHour.claim.ready", 260),
            ClaimButton);
        Enteries = [.. Enumerable.Range(0, Slots).Select(_ => new OneHourBottomPanelItem().Inactive())];
        Me = new OneHourBottomPanelItem().Inactive();
        ((Sprite)Me.borders[0]).Key = "events/row-own";
        var board = new Row(6).With(Enteries).With(Me);
        LeaderboardRoot = Add(new Column(BoardGap) { Padding = new Insets(8, BoardPadding) }.Stretched()).With(OneHourEndDateCountDownPill, board);
        JoinButton.Clicked += () => OnBeginClicked().Forget();
        ClaimButton.Clicked += OnClaimClicked;
    }

    public Node ClaimRoot { get; }

    public Node LeaderboardRoot { get; }

    public Node JoinRoot { get; }

    public OneHourBottomPanelItem[] Enteries { get; }

    public OneHourBottomPanelItem Me { get; }

    public TimerPill OneHourEndDateCountDownPill { get; } = new(width: 200);

    public CountDownDisplay OneHourEndDateCountDown => OneHourEndDateCountDownPill.Display;

    public TextButton ClaimButton { get; } = Buttons.Small("tournament.claim.popup.button").Named("OneHourStripClaimButton");

    public TextButton JoinButton { get; } = Buttons.Small("popup.beatx.welcome.start").Named("OneHourStripJoinButton");

    /// <summary>Picks the strip's look. False when there is nothing to show, and the strip is hidden.</summary>
    public bool Init(
        OneHourManager oneHourManager,
        TextTweenManager textTweenManager,
        PopupManager popupManager,
        LevelExchangeManager levelExchangeManager,
        LevelSceneManager levelSceneManager,
        PlayerProfileManager playerProfileManager,
        IFeatureFlagsManager featureFlagsManager,
        CancellationToken cancellation)
    {
        (_oneHourManager, _textTweenManager, _popupManager) = (oneHourManager, textTweenManager, popupManager);
        (_levelExchangeManager, _levelSceneManager) = (levelExchangeManager, levelSceneManager);
        (_playerProfileManager, _featureFlagsManager) = (playerProfileManager, featureFlagsManager);
        try
        {
            if (_oneHourManager.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
            {
                ShowWithClaim();
                return true;
            }

            if (_oneHourManager.IsInEvent())
            {
                ShowWithLeaderboard(cancellation).Forget();
                return true;
            }

            if (_oneHourManager.CanJoin())
            {
                ShowWithJoin();
                return true;
            }

            Active = false;
            return false;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"OneHourBottomPanel can not be displayed due to error: {error.Message}");
            if (!IsDestroyed)
            {
                Active = false;
            }

            return false;
        }
    }

    public void ShowWithClaim() => ShowLook(ClaimRoot);

    public void ShowWithJoin() => ShowLook(JoinRoot);

    public async Task ShowWithLeaderboard(CancellationToken cancellation)
    {
        ShowLook(LeaderboardRoot);
        try
        {
            var entries = await _oneHourManager.FetchLeaderboard(FetchMode.Online, 120, allowRankPublish: true, cancellation);
            if (cancellation.IsCancellationRequested || IsDestroyed)
            {
                return;
            }

            var profiles = _featureFlagsManager.IsFeatureEnabled(FeatureFlag.LeaderboardProfiles);
            var (row, slot) = (0, 0);
            foreach (var entry in entries)
            {
                if (_oneHourManager.IsMine(entry))
                {
                    MergeOwnMetadata(entry);
                    Me.Init(entry, profiles);
                    Me.SiblingIndex = row++;
                    continue;
                }

                if (slot >= Enteries.Length)
                {
                    // The board holds more rivals than the strip has places: the first ones are shown, and the player.
                    continue;
                }

                var item = Enteries[slot++];
                item.Init(entry, profiles);
                item.SiblingIndex = row++;
            }

            OneHourEndDateCountDown.SetCountDown(_oneHourManager.SecondsLeftForLeaderboard());
            OneHourEndDateCountDown.OnFinished += ShowClaimOrHide;
            OneHourEndDateCountDown.SetDisplayActive(true);
            ShowLook(LeaderboardRoot);
        }
        catch (OperationCanceledException)
        {
            if (!IsDestroyed)
            {
                Active = false;
            }
        }
        catch (Exception error)
        {
            Logger.Warn($"Error while updating pre-level bottom panel:{error.Message}");
            if (!IsDestroyed)
            {
                Active = false;
            }
        }
    }

    public async Task OnBeginClicked()
    {
        AnalyticsManager.SendAction(EventIdConstants.ClickOneHourJoinButton, _oneHourManager.GetEventAttributes());
        Logger.Debug("Joining to group requested");
        if (_isJoining)
        {
            Logger.Debug("Already in joining");
            return;
        }

        if (!_oneHourManager.CanJoin())
        {
            ShowJoinText("this.event.is.completed");
            return;
        }

        var cancellation = DestroyToken;
        var result = new JoinGroupResult(Joined: false, ConnectionProblem: false);
        try
        {
            await LoadingPanel.Show(cancellation);
            _isJoining = true;
            KBRButton.DisableInput(InputLock);
            var info = _levelExchangeManager.GetActiveLevelInfo();
            var level = info.Mode == LevelMode.ChampionsLeague ? _levelSceneManager.GetMaxAllowedLevel() : info.LevelNumber;
            result = await _oneHourManager.JoinToGroup(level, cancellation, queuePreLevelPopup: true);
        }
        finally
        {
            if (_isJoining)
            {
                KBRButton.EnableInput(InputLock);
                _isJoining = false;
            }

            LoadingPanel.Hide();
        }

        if (!result.Joined)
        {
            ShowJoinText(result.ConnectionProblem ? "check.your.connection"
                : _oneHourManager.CanJoin() ? "beatXLevel.join.failed.generic"
                : "this.event.is.completed");
        }
    }

    public void OnClaimClicked()
    {
        if (!_oneHourManager.IsConnected())
        {
            _textTweenManager.ShowText(
                Localizer.Localize("champions.join.failed.connection"), ClaimButton, default, overrideSorting: false, sortingOrder: 100, desiredWidth: 380)
                .Forget();
            return;
        }

        _popupManager.Queue(
            new OneHourRankPopupData(forClaim: true, alreadyShown: _oneHourManager.OneHourShown),
            condition: _oneHourManager.IsConnected,
            position: QueuePosition.MoveToFrontOnInsertOnly,
            screenAnchor: ScreenAnchor.MainMenuHome);
        _popupManager.Close(typeof(PreLevelPopup)).Forget();
        _oneHourManager.OneHourShown = true;
    }

    public void ShowClaimOrHide()
    {
        OneHourEndDateCountDown.SetDisplayActive(false);
        if (_oneHourManager.IsConnected())
        {
            OnTimerIsUp().Forget();
        }
    }

    public async Task OnTimerIsUp()
    {
        try
        {
            await _oneHourManager.RefreshLatestRank();
            var hasReward = await _oneHourManager.CheckHasReward();
            if (_destroyed || IsDestroyed)
            {
                return;
            }

            if (_oneHourManager.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true) && hasReward)
            {
                ShowWithClaim();
            }
            else
            {
                Active = false;
            }
        }
        catch (Exception error)
        {
            Logger.Error($"Error while updating pre-level bottom panel:{error.Message}");
        }
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        base.OnDestroy();
    }

    private void ShowLook(Node look)
    {
        ClaimRoot.Active = look == ClaimRoot;
        LeaderboardRoot.Active = look == LeaderboardRoot;
        JoinRoot.Active = look == JoinRoot;
        Active = true;
    }

    // The player's own row shows the local profile, whatever the server last heard of it.
    private void MergeOwnMetadata(LeaderboardEntry entry)
    {
        foreach (var (key, value) in _playerProfileManager.GetRawPlayerMetadata())
        {
            var existing = entry.Metadata.FirstOrDefault(pair => pair.Key == key);
            if (existing is not null)
            {
                existing.Value = value ?? "";
            }
            else
            {
                entry.Metadata.Add(new Metadata { Key = key, Value = value ?? "" });
            }
        }
    }

    private void ShowJoinText(string key)
    {
        if (JoinButton.IsAlive())
        {
            _textTweenManager.ShowText(Localizer.Localize(key), JoinButton, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380, tag: InputLock)
                .Forget();
        }
    }
}

/// <summary>Offers the race's strip to the pre-level popup.</summary>
public sealed class OneHourPreLevelStrip(
    OneHourManager oneHour,
    TextTweenManager textTweens,
    PopupManager popups,
    LevelExchangeManager exchange,
    LevelSceneManager levels,
    PlayerProfileManager profile,
    IFeatureFlagsManager featureFlags) : IPreLevelBottomPanel
{
    public Node? Create(CancellationToken cancellation)
    {
        if (!oneHour.IsReady())
        {
            return null;
        }

        var strip = new OneHourBottomPanel();
        if (strip.Init(oneHour, textTweens, popups, exchange, levels, profile, featureFlags, cancellation))
        {
            return strip;
        }

        strip.DestroyNow();
        return null;
    }
}
