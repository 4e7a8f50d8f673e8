/*
 * Holds the texts under which events are reported, as string constants without logic, so that
 * callers and reports share one spelling. SaveAnalytics, for instance, hands two of them to
 * AnalyticsManager.SendAction. The identifier serves the code and the text is what goes out; they
 * differ in a number of places, so renaming a constant is harmless to reports while changing its
 * text starts a new event name. A const is copied into each assembly that uses it, so a changed
 * text reaches a caller once that caller is compiled again.
 */
namespace Kelbrine.Economy;

/// <summary>
/// The names of analytics events, some of which are also the reasons of inventory changes. Reports rely on the texts.
/// </summary>
public static class EventIdConstants
{
    // Balance changes
    public const string CoinDelta = "CoinDelta";
    /// <summary>
    /// The names of this group end in Delta, in code and in text alike, with ItemVariation as the
    /// exception. A report that selects balance changes by that ending has to add ItemVariation
    /// itself.
    /// </summary>
    public const string StarDelta = "StarDelta";
    public const string LivesDelta = "LivesDelta";
    public const string SuperCTDelta = "SuperCTDelta";
    /// <summary>
    /// The in-level boosters are sent exactly as their identifiers read. The pre-level boosters
    /// below are not, so the two families cannot be handled by one naming rule.
    /// </summary>
    public const string InLevelBoosterHammerDelta = "InLevelBoosterHammerDelta";
    public const string InLevelBoosterHorizontalDelta = "InLevelBoosterHorizontalDelta";
    public const string InLevelBoosterVerticalDelta = "InLevelBoosterVerticalDelta";
    public const string InLevelBoosterShuffleDelta = "InLevelBoosterShuffleDelta";
    /// <summary>
    /// From here the text uses other words than the code: a line breaker is Rocket, a bomb is
    /// Dynamite and a color bomb is ColorTwist, and PreLevel is dropped. Searching reports for
    /// PreLevelLineBreakerDelta finds nothing; RocketDelta is the name to look for.
    /// </summary>
    public const string PreLevelLineBreakerDelta = "RocketDelta";
    /// <summary>
    /// The plus breaker has this one name: unlike the other three pre-level boosters, it has
    /// neither an Unlimited name below nor a Buy name among the booster purchases.
    /// </summary>
    public const string PreLevelPlusBreakerDelta = "PlusDelta";
    public const string PreLevelBombDelta = "DynamiteDelta";
    public const string PreLevelColorBombDelta = "ColorTwistDelta";
    public const string UnlimitedLivesDelta = "UnlimitedLivesDelta";
    /// <summary>
    /// The text is Unlimited in front of the counted booster's text, so RocketDelta becomes
    /// UnlimitedRocketDelta. A match on the ending RocketDelta therefore takes in both, while an
    /// exact match keeps them apart.
    /// </summary>
    public const string UnlimitedPreLevelLineBreakerDelta = "UnlimitedRocketDelta";
    public const string UnlimitedPreLevelBombDelta = "UnlimitedDynamiteDelta";
    public const string UnlimitedPreLevelColorBombDelta = "UnlimitedColorTwistDelta";
    public const string DoubleRewardDelta = "DoubleRewardDelta";
    public const string UnlimitedDoubleRewardDelta = "UnlimitedDoubleRewardDelta";
    public const string BattlePassPremiumDelta = "BattlePassPremiumDelta";
    public const string ItemVariation = "ItemVariation";

    // App session, loading and ads
    public const string Cheat = "Cheat";
    public const string StartSession = "StartSession";
    public const string EndSession = "EndSession";
    public const string BackgroundApp = "BackgroundApp";
    public const string ForegroundApp = "ForegroundApp";
    public const string LowMemoryWarning = "LowMemoryWarning";
    public const string ExitInfo = "ExitInfo";
    public const string RewardedAds = "RewardedAds";
    /// <summary>
    /// Ends in Delta like the balance names although it stands with the ads, so a selection by that
    /// ending picks it up as well.
    /// </summary>
    public const string RewardedAdsOoMDelta = "RewardedAdsOoMDelta";
    /// <summary>
    /// The text starts with Measure, which the identifier leaves out. It is a separate event name
    /// from BackgroundApp above.
    /// </summary>
    public const string BackgroundTime = "MeasureBackgroundTime";
    public const string StartLoadingScreen = "StartLoadingScreen";
    /// <summary>
    /// Loading and session names pair Start with End, whereas the remaining moves sequence and the
    /// shop packages pair Start with Finish. Code that derives the closing name from the opening
    /// one has to allow for both.
    /// </summary>
    public const string EndLoadingScreen = "EndLoadingScreen";
    public const string OpenHomePage = "OpenHomePage";

    // Level play
    public const string StartLevel = "StartLevel";
    public const string MakeLevelMove = "MakeLevelMove";
    public const string FailLevel = "FailLevel";
    public const string QuitLevel = "QuitLevel";
    public const string CompleteLevel = "CompleteLevel";
    /// <summary>
    /// Move is singular here but plural in AcceptOutOfMoves and GoShopForOutOfMoves. The spelling
    /// is part of the event name, so evening it out would split the counts between an old and a new
    /// name.
    /// </summary>
    public const string OutOfMove = "OutOfMove";
    public const string AcceptOutOfMoves = "AcceptOutOfMoves";
    public const string NoPossibleMoves = "NoPossibleMoves";
    public const string OpenLevelCompletePopup = "OpenLevelCompletePopup";
    public const string StartRemainingMovesSequence = "StartRemainingMovesSequence";
    public const string FinishRemainingMovesSequence = "FinishRemainingMovesSequence";
    public const string SpawnWaitingGenerator = "SpawnWaitingGenerator";
    public const string TrySwipingCubes = "TrySwipingCubes";
    public const string TryInactiveTutorialTap = "TryInactiveTutorialTap";
    public const string GoShopForOutOfMoves = "GoShopForOutOfMoves";
    public const string UseInLevelBooster = "UseInLevelBooster";
    public const string SkipRemainingMoves = "SkipRemainingMoves";

    // Tutorials
    public const string StartTutorial = "StartTutorial";
    /// <summary>
    /// The step events differ from their identifiers. Showing a step is sent as
    /// TutorialFunnelSteps, with no verb, and completing or cancelling one puts the verb in front,
    /// as in CompleteTutorialFunnelSteps. The events for a whole tutorial are sent as their
    /// identifiers read.
    /// </summary>
    public const string ShowTutorialStep = "TutorialFunnelSteps";
    public const string CompleteTutorialStep = "CompleteTutorialFunnelSteps";
    public const string CompleteTutorial = "CompleteTutorial";
    public const string CancelTutorialStep = "CancelTutorialFunnelSteps";
    public const string CancelTutorial = "CancelTutorial";
    /// <summary>
    /// Distinct from CompleteTutorial above, although it is made of nearly the same words in
    /// another order. Check which of the two a report expects before using either.
    /// </summary>
    public const string TutorialFunnelComplete = "TutorialFunnelComplete";

    // Story
    public const string StoryTaskRequiresMoreStars = "StoryTaskRequiresMoreStars";
    public const string CompleteStoryTask = "CompleteStoryTask";
    public const string StartStoryCompleteCelebration = "StartStoryCompleteCelebration";
    public const string FinishStoryCompleteCelebration = "FinishStoryCompleteCelebration";
    public const string ShowStoryCompleteRewards = "ShowStoryCompleteRewards";
    public const string ClickClaimStoryCompleteRewards = "ClickClaimStoryCompleteRewards";
    public const string ClickNewStoryButton = "ClickNewStoryButton";
    public const string ShowStoryTransitionScreen = "ShowStoryTransitionScreen";
    public const string ClickRedButtonOnStoryTransition = "ClickRedButtonOnStoryTransition";
    public const string StartStory = "StartStory";
    public const string ShowNewStoryReward = "ShowNewStoryReward";
    public const string ClickClaimNewStoryReward = "ClickClaimNewStoryReward";
    /// <summary>
    /// This text is also the beginning of CompleteStoryTask, so a report that matches by prefix
    /// would count finished tasks as finished stories. Match the whole name.
    /// </summary>
    public const string CompleteStory = "CompleteStory";
    public const string SpendAllStars = "SpendAllStars";
    public const string ConfigureStoryManually = "ConfigureStoryManually";
    public const string ConfigureStarBalanceManually = "ConfigureStarBalanceManually";

    // Lives
    public const string ReplenishLife = "ReplenishLife";
    public const string BuyRefillLives = "BuyRefillLives";
    public const string RewardedAdLives = "RewardedAdLives";
    public const string PremiumLivesRemoved = "PremiumLivesRemoved";

    // Booster purchases
    public const string BuyBoosterHammer = "BuyInLevelBoosterHammer";
    /// <summary>
    /// The text says InLevel where the identifier does not: BuyBoosterHorizontal is sent as
    /// BuyInLevelBoosterHorizontal. The same holds for the hammer, the vertical booster and the
    /// shuffle.
    /// </summary>
    public const string BuyBoosterHorizontal = "BuyInLevelBoosterHorizontal";
    public const string BuyBoosterVertical = "BuyInLevelBoosterVertical";
    public const string BuyBoosterShuffle = "BuyInLevelBoosterShuffle";
    /// <summary>
    /// Here the text keeps PreLevel and adds Booster before the report's word, giving
    /// BuyPreLevelBoosterRocket, while the balance change for the same booster is plain
    /// RocketDelta. Neither text can be derived from the other by swapping Buy and Delta.
    /// </summary>
    public const string BuyPreLevelLineBreaker = "BuyPreLevelBoosterRocket";
    public const string BuyPreLevelBomb = "BuyPreLevelBoosterDynamite";
    public const string BuyPreLevelColorBomb = "BuyPreLevelBoosterColorTwist";

    // Popups and shop
    public const string OpenQuitLevelPopup = "OpenQuitLevelPopup";
    /// <summary>
    /// PopUp has a capital U here, in code and in text, while the closing name reads
    /// ClosePreLevelPopup. String comparison in C# is case-sensitive by default, so replacing Open
    /// with Close does not yield the other name.
    /// </summary>
    public const string OpenPreLevelPopUp = "OpenPreLevelPopUp";
    public const string ClosePreLevelPopup = "ClosePreLevelPopup";
    public const string OpenMilestonesWelcomePopup = "OpenMilestonesWelcomePopup";
    public const string OpenMilestonesProgressPopup = "OpenMilestonesProgressPopup";
    public const string OpenSettingsPopup = "OpenSettingsPopup";
    public const string OpenSaveProgressPopup = "OpenSaveProgressPopup";
    public const string OpenStoryPopup = "OpenStoryPopup";
    public const string OpenOfferPopup = "OpenOfferPopup";
    public const string OpenNotEnoughCurrencyPopup = "OpenNotEnoughCurrencyPopup";
    public const string OpenLivesPopup = "OpenLivesPopup";
    public const string OpenShop = "OpenShop";

    // Settings
    public const string ChangeMusic = "ChangeMusic";
    public const string ChangeSound = "ChangeSound";
    public const string ChangeVibration = "ChangeVibration";

    // Purchases
    public const string FacebookPurchase = "PurchaseCompleted.FacebookPurchase";
    public const string StartPurchase = "StartPurchase";
    /// <summary>
    /// SingularEventIdConstants has a CompletePurchase too, with the text PT, for the attribution
    /// service. The two are not interchangeable, so keep the class name in front when both are in
    /// reach.
    /// </summary>
    public const string CompletePurchase = "CompletePurchase";
    /// <summary>
    /// A pending purchase that completes has a name of its own, which an exact match on
    /// CompletePurchase does not find.
    /// </summary>
    public const string CompletePendingPurchase = "CompletePendingPurchase";
    public const string FailPurchase = "FailPurchase";
    public const string CancelPurchase = "CancelPurchase";
    public const string PostponePurchase = "PostponePurchase";
    public const string EmptyShopAlert = "EmptyShopAlert";
    public const string StartLoadingShopPackages = "StartLoadingShopPackages";
    public const string FinishLoadingShopPackages = "FinishLoadingShopPackages";
    public const string SuccessPaymentSDKInitialization = "SuccessPaymentSDKInitialization";
    public const string ErrorPaymentSDKInitialization = "ErrorPaymentSDKInitialization";

    // Milestone event
    public const string MilestoneEventJoin = "JoinMilestoneEvent";
    /// <summary>
    /// The identifiers of this group begin with the feature and the texts with the verb, so
    /// MilestoneEventComplete is sent as CompleteMilestoneEvent.
    /// </summary>
    public const string MilestoneEventComplete = "CompleteMilestoneEvent";
    /// <summary>
    /// TimeOut in the code is Expire in the text.
    /// </summary>
    public const string MilestoneEventTimeOut = "ExpireMilestoneEvent";
    /// <summary>
    /// One step, as opposed to the whole event. Its text is CompleteMilestoneEvent with Step added,
    /// so a prefix match on the whole event's name would also count each step.
    /// </summary>
    public const string MilestoneEventMilestoneComplete = "CompleteMilestoneEventStep";

    // Champions league
    public const string OpenChampionsWelcomePopup = "OpenChampionsWelcomePopup";
    public const string OpenChampionsRankPopup = "OpenChampionsRankPopup";
    /// <summary>
    /// The text says ChampionsLeague where the identifier has just Champions. The warning and claim
    /// names below do the same, while the welcome and rank popups are sent without League.
    /// </summary>
    public const string ChampionsJoinEvent = "JoinChampionsLeague";
    /// <summary>
    /// The identifier has Cl and the text CL. A text rebuilt from the identifier, with nameof for
    /// example, would be a different event name.
    /// </summary>
    public const string ClickCompleteStoriesButtonOnClWarningPopup = "ClickCompleteStoriesButtonOnCLWarningPopup";
    public const string WarningChampionsRankPopup = "OpenChampionsLeagueWarningPopup";
    /// <summary>
    /// The identifier speaks of a popup, but the text, ClaimChampionsLeagueRewards, names the
    /// claiming of rewards.
    /// </summary>
    public const string ClaimChampionsRankPopup = "ClaimChampionsLeagueRewards";
    public const string CloseChampionsWelcomePopup = "CloseChampionsWelcomePopup";

    // Tournament join, unhandled errors and episode loading
    public const string JoinTournament = "JoinTournament";
    public const string ErrorEngineException = "ErrorEngineException";
    public const string FailLoadEpisode = "FailLoadEpisode";

    // Rate-us and player name
    public const string OpenRateUsPopup = "OpenRateUsPopup";
    public const string TapRateUsButton = "TapRateUsButton";
    public const string TapRateUsLaterButton = "TapRateUsLaterButton";
    public const string TapRateUsSendFeedbackButton = "TapRateUsSendFeedbackButton";
    public const string ShowNamePopup = "ShowNamePopup";
    public const string EnterUserName = "EnterUserName";

    // Tournament popups
    public const string OpenTournamentWelcomePopup = "OpenTournamentWelcomePopup";
    public const string CloseTournamentWelcomePopup = "CloseTournamentWelcomePopup";
    public const string ClickPlayButtonOnTournamentWelcomePopup = "ClickPlayButtonOnTournamentWelcomePopup";
    public const string ShowTournamentStartRewardClaim = "ShowTournamentStartRewardClaim";
    public const string ShowTournamentEndRewardClaim = "ShowTournamentEndRewardClaim";
    public const string OpenTournamentRankPopup = "OpenTournamentRankPopup";
    public const string OpenTournamentClaimPopup = "OpenTournamentClaimPopup";

    // Beat-X-levels and one-hour popups
    public const string OpenBeatXJoinPopup = "OpenBeatXJoinPopup";
    public const string OpenOneHourJoinPopup = "OpenOneHourJoinPopup";
    /// <summary>
    /// Open and Close names do not match up one to one here: the join popup has a Close name for
    /// beat X but not for one hour, and the rank popup the reverse. A report cannot assume a
    /// closing event for each opening.
    /// </summary>
    public const string CloseBeatXJoinPopup = "CloseBeatXJoinPopup";
    public const string CloseOneHourRankPopup = "CloseOneHourRankPopup";
    public const string ClickBeatXJoinButton = "ClickBeatXJoinButton";
    public const string ClickOneHourJoinButton = "ClickOneHourJoinButton";
    public const string ShowBeatXRewardClaim = "ShowBeatXRewardClaim";
    public const string ShowOneHourRewardClaim = "ShowOneHourRewardClaim";
    public const string OpenOneHourRankPopup = "OpenOneHourRankPopup";
    public const string OpenBeatXClaimPopup = "OpenBeatXClaimPopup";
    public const string OpenBeatXRankPopup = "OpenBeatXRankPopup";
    public const string OpenOneHourClaimPopup = "OpenOneHourClaimPopup";
    public const string OpenOneHourHowToPlay = "OpenOneHourHowToPlay";

    // Super colour twist
    public const string OpenSuperCTWelcomePopup = "OpenSuperCTWelcomePopup";
    public const string OpenSuperCTHowToPlayPopup = "OpenSuperCTHowToPlayPopup";
    public const string OpenSuperCTClaimPopup = "OpenSuperCTClaimPopup";
    public const string ClickPlayButtonOnSuperCTWelcomePopup = "ClickPlayButtonOnSuperCTWelcomePopup";
    public const string ClickInfoButtonOnSuperCTWelcomePopup = "ClickInfoButtonOnSuperCTWelcomePopup";
    /// <summary>
    /// The opening name ends in Popup and this one does not, so the pair is
    /// OpenSuperCTHowToPlayPopup and CloseSuperCTHowToPlay.
    /// </summary>
    public const string CloseSuperCTHowToPlay = "CloseSuperCTHowToPlay";
    public const string CloseSuperCTWelcomePopup = "CloseSuperCTWelcomePopup";
    public const string ClaimSuperCT = "ClaimSuperCT";
    public const string SuperCTProgressPreserve = "SuperCTProgressPreserve";

    // System popups and save conflicts
    public const string OpenForcedHardUpdatePopup = "OpenForcedHardUpdatePopup";
    public const string OpenMultiLoginBlockerPopup = "OpenMultiLoginBlockerPopup";
    public const string OpenDataSelectionPopup = "OpenDataSelectionPopup";
    /// <summary>
    /// The copy named first is the one that is overwritten: here the local save wins, and in the
    /// next name the cloud save does. SaveAnalytics sends both without attributes, so the name
    /// alone tells which copy was kept.
    /// </summary>
    public const string OverrideCloudDataWithLocal = "OverrideCloudDataWithLocal";
    public const string OverrideLocalDataWithCloud = "OverrideLocalDataWithCloud";

    // Teams
    public const string ClickTeamsBottomHudIcon = "ClickTeamsBottomHudIcon";
    public const string OpenJoinTab = "OpenJoinTab";
    public const string OpenSearchTab = "OpenSearchTab";
    public const string OpenCreateTab = "OpenCreateTab";
    public const string ViewRandomTeam = "ViewRandomTeam";
    public const string JoinTeams = "JoinTeams";
    public const string AskEnterNameInTeamsFlow = "AskEnterNameInTeamsFlow";
    public const string EnterNameInTeamsFlowSuccessfully = "EnterNameInTeamsFlowSuccessfully";
    public const string SendMessageTeamsChat = "SendMessageTeamsChat";
    public const string RequestLifeInTeamsChat = "RequestLifeInTeamsChat";
    public const string SendLifeInTeamsChat = "SendLifeInTeamsChat";
    public const string OpenTeamInfo = "OpenTeamInfo";
    public const string ClickLeaveTeamButton = "ClickLeaveTeamButton";
    public const string LeaveFromTeams = "LeaveFromTeams";
    public const string SearchTeam = "SearchTeam";
    public const string CreateTeam = "CreateTeam";
    /// <summary>
    /// LeaderBoard has a capital B in the team views, while the player profile views below write
    /// Leaderboard. A case-sensitive search for one spelling misses the other.
    /// </summary>
    public const string ViewTeamFromPlayerLeaderBoard = "ViewTeamFromPlayerLeaderBoard";
    public const string ViewTeamFromTeamLeaderBoard = "ViewTeamFromTeamLeaderBoard";
    public const string ViewTeamFromFriendsLeaderBoard = "ViewTeamFromFriendsLeaderBoard";
    public const string QuitTeamRejoinTeamFailed = "QuitTeamRejoinTeamFailed";

    // Player profiles
    public const string ViewPlayerProfileFromHome = "ViewPlayerProfileFromHome";
    public const string ViewPlayerProfileFromFriendsLeaderboard = "ViewPlayerProfileFromFriendsLeaderboard";
    public const string ViewPlayerProfileFromPlayerLeaderboard = "ViewPlayerProfileFromPlayerLeaderboard";
    public const string ViewPlayerProfileFromTeamInfo = "ViewPlayerProfileFromTeamInfo";
    public const string ViewPlayerProfileFromChampionsLeague = "ViewPlayerProfileFromChampionsLeague";
    public const string ViewPlayerProfileFromBeatXLevel = "ViewPlayerProfileFromBeatXLevel";
    public const string ViewPlayerProfileFromTournament = "ViewPlayerProfileFromTournament";
    public const string ViewPlayerProfileFromOneHour = "ViewPlayerProfileFromOneHour";

    // Pre-registration, one-hour join and offers
    public const string PreregistrationReceived = "PreregistrationReceived";
    public const string PreregistrationRewardCollected = "PreregistrationRewardCollected";
    /// <summary>
    /// Reason belongs to the identifier alone; the text is JoinOneHourTournament.
    /// </summary>
    public const string JoinOneHourTournamentReason = "JoinOneHourTournament";
    /// <summary>
    /// An event name, although it reads like a state. The common attributes use a different
    /// constant, IsJoinedOneHour, as a key, and one cannot stand in for the other.
    /// </summary>
    public const string IsJoinedOneHourTournament = "IsJoinedOneHourTournament";
    public const string OfferSpecNotFound = "OfferSpecNotFound";
    public const string OfferAssigned = "OfferAssigned";
    public const string NotEnoughCurrencyOfferAssigned = "NotEnoughCurrencyOfferAssigned";

    // Battle pass
    public const string BattlePassUnlocked = "BattlePassUnlocked";
    /// <summary>
    /// The names of this group begin with BattlePass and are sent as they read.
    /// BattlePassPremiumDelta, among the balance changes, shares that beginning, so a selection by
    /// prefix includes it.
    /// </summary>
    public const string BattlePassWelcomeShown = "BattlePassWelcomeShown";
    public const string BattlePassStageUnlocked = "BattlePassStageUnlocked";
    public const string BattlePassPremiumPurchased = "BattlePassPremiumPurchased";
    public const string BattlePassFreeRewardClaimed = "BattlePassFreeRewardClaimed";
    public const string BattlePassPremiumRewardClaimed = "BattlePassPremiumRewardClaimed";
    public const string BattlePassBonusBankClaimed = "BattlePassBonusBankClaimed";
    public const string BattlePassAllRewardsClaimed = "BattlePassAllRewardsClaimed";
    public const string BattlePassStarted = "BattlePassStarted";
    public const string BattlePassEnded = "BattlePassEnded";
    public const string BattlePassFinished = "BattlePassFinished";

    // Sharing and attribution
    public const string ShareInviteAttempt = "ShareInviteAttempt";
    public const string ShareInviteShared = "ShareInviteShared";
    public const string ShareInviteNotShared = "ShareInviteNotShared";
    /// <summary>
    /// The failure puts Fail in front, while the attempt and its two other outcomes begin with
    /// ShareInvite. A selection by that prefix leaves failures out, and the same goes for the
    /// player id names below.
    /// </summary>
    public const string FailShareInvite = "FailShareInvite";
    public const string SharePlayerIdAttempt = "SharePlayerIdAttempt";
    public const string SharePlayerIdShared = "SharePlayerIdShared";
    public const string SharePlayerIdNotShared = "SharePlayerIdNotShared";
    public const string FailSharePlayerId = "FailSharePlayerId";
    public const string AttributionAssigned = "AttributionAssigned";
    public const string ConfirmInstall = "ConfirmInstall";

    // Ladders and daily deals
    public const string InviteLadderEventStarted = "InviteLadderStarted";
    /// <summary>
    /// The text drops the word Event: InviteLadderEventEnded is sent as InviteLadderEnded.
    /// </summary>
    public const string InviteLadderEventEnded = "InviteLadderEnded";
    public const string InviteLadderClaim = "InviteLadderClaim";
    public const string OfferLadderClaim = "OfferLadderClaim";
    public const string ClaimDailyDealFreeItem = "ClaimDailyDealFreeItem";
    public const string ClaimDailyDealSinkItem = "ClaimDailyDealSinkItem";
    public const string ClaimDailyDealSinkPrice = "ClaimDailyDealSinkPrice";

    // Daily challenges
    public const string ClaimDailyChallengesDailyReward = "ClaimDailyChallengesDailyReward";
    public const string ClaimDailyChallengesWeeklyReward = "ClaimDailyChallengesWeeklyReward";
    public const string ClaimDailyChallengesEntryPointAutoClaimReward = "ClaimDailyChallengesEntryPointAutoClaimReward";
    public const string ClaimDailyChallengesPopupAutoClaimReward = "ClaimDailyChallengesPopupAutoClaimReward";
    /// <summary>
    /// From here the names begin with DailyChallenges, while the four claims above put Claim first.
    /// Matching the whole group takes a search for DailyChallenges anywhere in the name.
    /// </summary>
    public const string DailyChallengesQuestCompleted = "DailyChallengesQuestCompleted";
    public const string DailyChallengesDailyRewardSetDrawn = "DailyChallengesDailyRewardSetDrawn";
    public const string DailyChallengesWeeklyRewardSetDrawn = "DailyChallengesWeeklyRewardSetDrawn";

    // Win streak
    public const string OpenWinStreakHowToPlay = "OpenWinStreakHowToPlay";
    public const string CloseWinStreakJoinPopup = "CloseWinStreakJoinPopup";
    public const string ClickWinStreakJoinButton = "ClickWinStreakJoinButton";
    public const string OpenWinStreakJoinPopup = "OpenWinStreakJoinPopup";
    public const string ShowWinStreakRewardClaim = "ShowWinStreakRewardClaim";
    /// <summary>
    /// The rank and claim popups have Close names but no Open names in this group, so how long they
    /// were shown cannot be worked out from a pair of these events.
    /// </summary>
    public const string CloseWinStreakRankPopup = "CloseWinStreakRankPopup";
    public const string CloseWinStreakClaimPopup = "CloseWinStreakClaimPopup";

    // Team battle
    public const string OpenTeamBattleWelcomePopup = "OpenTeamBattleWelcomePopup";
    public const string CloseTeamBattleWelcomePopup = "CloseTeamBattleWelcomePopup";
    public const string OpenTeamBattleLeaderBoard = "OpenTeamBattleLeaderBoard";
    public const string CloseTeamBattleLeaderBoard = "CloseTeamBattleLeaderBoard";
    public const string ClaimTeamBattleReward = "ClaimTeamBattleReward";
    /// <summary>
    /// The one name in this group that begins with the feature and not with a verb, so it needs its
    /// own entry where names are selected by Open, Close or Claim.
    /// </summary>
    public const string TeamBattleAutoJoin = "TeamBattleAutoJoin";
}
