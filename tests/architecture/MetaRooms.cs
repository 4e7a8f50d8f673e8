namespace Kelbrine.Architecture.Tests;

/// <summary>
/// The rooms of `meta`: which features any other may use, and every other use of one feature by another, each with its
/// reason. A new use fails <see cref="MetaRoomTests"/> until it is listed here or goes through a seam (a small interface
/// in the feature that is used, as `IBattlePassPremium`, or a message), and an entry that is no longer needed fails too,
/// so the list only shrinks.
/// </summary>
public static class MetaRooms
{
    /// <summary>
    /// The features that every other may use: the main menu (its icons, popups' order and screens), the popups of a level
    /// (the pre-level popup's stakes, the reward claim) and the shop (its packages and the purchases for money).
    /// </summary>
    public static readonly IReadOnlySet<string> Shared = new HashSet<string>(StringComparer.Ordinal) { "MainMenu", "LevelFlow", "Shop" };

    /// <summary>The other uses of one feature by another, by feature, with the reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> Allowed = new Dictionary<string, string>
    {
        ["Account -> Social"] = "linking the account and saving progress go through the social-network sign-in",
        ["Ads -> Account"] = "ads wait for the player's consent",
        ["BattlePass -> Leaderboards"] = "the pass tells the boards' rows whether the player holds it (IBattlePassState)",
        ["BattlePass -> Profile"] = "the pass tells the profile whether it runs, for the premium line (IProfileBattlePass)",
        ["BattlePass -> Teams"] = "the pass tells the team's rows whether the player holds it (IBattlePassPremium)",
        ["Episodes -> Events"] = "the story shows the champions league's episode once the player is in the league, and follows its changes",
        ["Events -> Episodes"] = "the champions league opens once the story is done, and the events wait for the story's manager before they start",
        ["Events -> Leaderboards"] = "the events' boards build their rows with the boards' row builder",
        ["Events -> Social"] = "the win-streak race names its rivals from the social-network friends, and the global board is the one that sign-in and friends wait for (IGlobalBoard)",
        ["Events -> Teams"] = "the events' rows show each racer's team with its badge and open the row's context menu, the events follow the player's team, and the team battle reads the team and asks the player to join one",
        ["Friends -> Leaderboards"] = "friends' rows are built with the boards' row builder",
        ["Friends -> Social"] = "friends follow the social-network sign-in",
        ["Friends -> Teams"] = "friends suggest the team mates, and suggest again when the team changes",
        ["HelpDesk -> Account"] = "the help desk is the account's support service",
        ["Ladders -> Friends"] = "the invite ladder shares an invitation through friends",
        ["Ladders -> Offers"] = "the offer ladder waits out the offers' cool-down and hears of their changes",
        ["Ladders -> Social"] = "the invite ladder counts the referrals",
        ["Leaderboards -> Account"] = "the friends' tab connects to the social network through the account's link",
        ["Leaderboards -> Events"] = "the boards' screen shows the global board and its rank rewards",
        ["Leaderboards -> Friends"] = "the boards' screen holds the friends' tab, search and requests",
        ["Leaderboards -> Profile"] = "a row opens the player's profile",
        ["Leaderboards -> Social"] = "the boards' screen follows the social-network sign-in",
        ["Leaderboards -> Teams"] = "the boards' screen holds the teams' tab, a row's team badge and context menu, and opens a team's info",
        ["LevelFlow -> Account"] = "a level's popups open the debugger and the version update",
        ["LevelFlow -> Ads"] = "the out-of-moves and lives popups offer a rewarded ad",
        ["LevelFlow -> Events"] = "the reward claim and the level's popups step aside for the champions league and the one-hour race",
        ["MainMenu -> Account"] = "the menu's settings and popups are the account's (rate us, forced update, delete, save progress)",
        ["MainMenu -> Episodes"] = "the home screen shows the story's scene and tasks",
        ["MainMenu -> Events"] = "the menu's HUD follows the champions league",
        ["Profile -> Account"] = "the edit popup of the profile signs in to the social network through the account's link",
        ["Profile -> Friends"] = "the profile adds or removes a friend",
        ["Profile -> Teams"] = "the profile shows the player's team and opens it",
        ["Shop -> Account"] = "the shop asks to check the connection",
        ["Shop -> DailyDeals"] = "the shop shows the daily deals among its items",
        ["Shop -> Offers"] = "the shop drops an offer that is no longer on sale",
        ["Shop -> Social"] = "a purchase is reported to the social network",
        ["Teams -> Account"] = "the teams show the service error popup, and deleting the player leaves the team first (ITeamMembership)",
        ["Teams -> Events"] = "the teams follow the champions league, read the player's global score and close the team battle's board",
        ["Teams -> Leaderboards"] = "the teams' rows are built with the boards' row builder and open its context menu",
    };

    /// <summary>The feature that a reference reaches, keyed as the allow-list keys it.</summary>
    public static string Key(Reference reference) => $"{reference.SourceArea} -> {reference.TargetArea}";
}
