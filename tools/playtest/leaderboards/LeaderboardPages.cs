/*
 * Builds the gallery pages of the leaderboards screen and the profile popups, each from a newly
 * booted game. Screen goes home, opens the leaderboards and runs a recipe of taps, while Page
 * stops at home and leaves the rest to its action. Popup is a Page that only opens one popup from
 * the data it is given. The recipes rely on the tab that is in front when the screen opens, and
 * the driver options of a page can change which one that is.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Profile;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Every tab and side of the leaderboards screen, a row's menu, and the profile popups.</summary>
internal sealed class LeaderboardPages : IGallerySource
{
    private const int Level = 30;

    public IEnumerable<GalleryPage> Pages =>
    [
        Screen("friends", _ => { }),
        Screen("friends-search", driver => Tap(driver, "NewFriendsTabLocalButton")),
        Screen("players-world", driver => Tap(driver, "TabButton2")),
        Screen("players-country", driver =>
        {
            // The tab has to come to the front before its country button can be tapped. The
            // offline page needs only the second tap, because there the players' tab is already in
            // front.
            Tap(driver, "TabButton2");
            Tap(driver, "PlayersTabLocalButton");
        }),
        Screen("players-scrolled", driver =>
        {
            Tap(driver, "TabButton2");
            var list = Stage.Root.Find<LeaderboardsScreenView>()!.RequireEnhancedPlayerLeaderBoard(true)!;
            // Position 1 is the end of the list, as in the scroll step of LeaderboardSteps; the
            // half second lets the rows follow before the picture.
            list.myScroller.NormalizedScrollPosition = 1;
            driver.Host.Advance(0.5);
        }),
        Screen("teams-world", driver => Tap(driver, "TabButton3")),
        Screen("teams-country", driver =>
        {
            Tap(driver, "TabButton3");
            Tap(driver, "TeamsTabLocalButton");
        }),
        Screen("friends-old", driver => Tap(driver, "TabButton2"), OldFriendsTab),
        Screen("friends-old-signed-in", driver =>
        {
            // Screen has already opened the leaderboards by now, but the sign-in leads through the
            // settings, so the board is opened again afterwards and its tab chosen anew. Each
            // later tap gets five seconds: two inside Tap and three here.
            driver.Play(SignInSteps);
            driver.Host.Advance(5);
            Tap(driver, "LeaderboardsButton");
            driver.Host.Advance(3);
            Tap(driver, "TabButton2");
            driver.Host.Advance(3);
        }, OldFriendsTab),
        Screen("players-world-offline", _ => { }, Offline),
        Screen("players-country-offline", driver => Tap(driver, "PlayersTabLocalButton"), Offline),
        Screen("friends-offline", driver => Tap(driver, "TabButton2"), Offline),
        Screen("teams-world-offline", driver => Tap(driver, "TabButton3"), Offline),
        Screen("teams-country-offline", driver =>
        {
            Tap(driver, "TabButton3");
            Tap(driver, "TeamsTabLocalButton");
        }, Offline),
        Screen("row-menu", driver =>
        {
            Tap(driver, "TabButton2");
            var rows = Sight.Named("RowButton").Where(Sight.IsReachable).ToList();
            // Takes the third reachable row, or the last one when there are fewer: ten rows give
            // index 2, two rows give index 1. At least one row must be reachable, as none would
            // give -1 and throw.
            driver.Host.Tap(rows[Math.Min(2, rows.Count - 1)]);
            driver.Host.Advance(0.5);
        }),
        Popup("profile-own", driver => PlayerProfileModule.OwnProfile(driver.Get<Autofac.ILifetimeScope>())),
        Popup("profile-friend-action", driver => Other(driver, ContextSource.Friends)),
        Popup("profile-board", driver => Other(driver, ContextSource.PlayersLeaderboard)),
        Page("profile-edit", driver =>
        {
            // The editor is reached through its button on the player's own profile, so that popup
            // has to be open before the tap.
            Open(driver, PlayerProfileModule.OwnProfile(driver.Get<Autofac.ILifetimeScope>()));
            driver.Tap("EditButton");
            driver.Host.Advance(1);
        }),
    ];

    /// <summary>
    /// Waits for the named node before tapping it, then lets two seconds pass, so that recipes can
    /// chain taps without waits of their own.
    /// </summary>
    private static void Tap(GameDriver driver, string name)
    {
        driver.Until(name);
        driver.Tap(name);
        driver.Host.Advance(2);
    }

    private static PlayerProfilePopupData Other(GameDriver driver, ContextSource source)
    {
        // Fixed figures keep the picture the same from run to run, and the trophies' expiry lies
        // decades ahead so that it does not pass meanwhile. Only the source differs between the
        // pages that use this profile, so any difference between their pictures comes from it.
        var metadata = new PlayerMetadata
        {
            ActiveLevel = 87,
            Trophies = 240,
            TrophiesExpirationDate = new DateTime(2099, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            AccountCreationDate = new DateTime(2025, 3, 14, 0, 0, 0, DateTimeKind.Utc),
            FirstTryVictories = 41,
            HelpsGiven = 18,
            HelpsReceived = 25,
            CompleteEpisodes = 3,
            SelectedProfilePicture = ProfilePictureKey.Hedgehog,
        };
        var team = new Quorvane.Platform.Clans.Clan("gallery-team", "Rainbow Wizards", Quorvane.Platform.Clans.PrivacySettings.Public, [], "us", "");
        return new PlayerProfilePopupData(false, "c0ffee00-0000-4000-8000-000000000001", "Juniper", metadata, team, source);
    }

    // The pretend social network's sign-in, from the settings, as a player would.
    private const string SignInSteps =
        "tap SettingsButton\nwait 1\ntap SaveProgressButton\nwait 1\ntap SignInWithFacebookButton\nwait 1\n"
        + "tap IdentityName\ntype lena.w\ntap IdentityPhrase\ntype green-owl-7\ntap Create\nwait 2\ntap TextButton\nwait 1";

    // A player with no connection since the start, so that no board was ever fetched or stored, nor the served flags
    // that bring the newer friends tab: the players' tab comes first.
    private static readonly DriverOptions Offline = new() { Level = Level, IsOffline = true };

    // The older friends tab, a board of the social network's friends, which the served flags replace by the newer one.
    private static readonly DriverOptions OldFriendsTab = new()
    {
        Level = Level,
        FlagsOn = new HashSet<FeatureFlag> { FeatureFlag.FriendsLeaderboard },
        FlagsOff = new HashSet<FeatureFlag> { FeatureFlag.NewFriendsLeaderboard },
    };

    /// <summary>
    /// Options that are passed in replace the default ones whole, so they must set the level
    /// themselves, as Offline and OldFriendsTab do. Those two objects are shared by several pages,
    /// so no page may change them. A recipe with one Tap gets at least 6.5 seconds: 3 before it, 2
    /// inside Tap and 1.5 after.
    /// </summary>
    private static GalleryPage Screen(string name, Action<GameDriver> reach, DriverOptions? options = null) => GalleryPage.InGame(
        $"leaderboards/{name}",
        driver =>
        {
            new Player(driver.Boot()).GoHome();
            driver.Tap("LeaderboardsButton");
            driver.Host.Advance(3);
            reach(driver);
            driver.Host.Advance(1.5);
        },
        options ?? new DriverOptions { Level = Level });

    /// <summary>
    /// Unlike Screen, this takes no options and adds no time after the action, so an action that
    /// needs time to settle must advance the clock itself, as the edit page does.
    /// </summary>
    private static GalleryPage Page(string name, Action<GameDriver> show) => GalleryPage.InGame(
        $"profile/{name}",
        driver =>
        {
            new Player(driver.Boot()).GoHome();
            show(driver);
        },
        new DriverOptions { Level = Level });

    /// <summary>
    /// The data comes from a function because it can only be made once the game runs: the own
    /// profile is built from the driver's lifetime scope.
    /// </summary>
    private static GalleryPage Popup(string name, Func<GameDriver, PopupData> data) => Page(name, driver => Open(driver, data(driver)));

    /// <summary>
    /// Asks for the other popups to be closed, so that anything the home screen has put up does not
    /// share the picture.
    /// </summary>
    private static void Open(GameDriver driver, PopupData data) =>
        driver.Host.Run(driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll));
}
