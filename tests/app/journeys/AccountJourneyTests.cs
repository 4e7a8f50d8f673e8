/*
 * Takes one account through linking, recovery, signing out and deletion, mostly by tapping through
 * the settings. Tests play two devices as two data folders on one server, "home" and "away", which
 * meet through the same social identity. Linking at home first puts the account on the server;
 * linking away then runs into it and opens a conflict, which the test accepts, cancels or
 * disturbs. Account changes take hold over a restart, so several tests wait for the preloader and
 * boot the driver again. The results are compared by account id, level and coins.
 */
using Core.Services.Inbox.Protos;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Playtest;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Localization;
using Quorvane.Platform;

namespace Kelbrine.App.Tests;

/// <summary>Linking, switching, signing out and deleting the account, through the screens, with one server for all.</summary>
public sealed class AccountJourneyTests() : OneServerTests("orvasta-account-")
{
    /// <summary>
    /// Every social sign-in here uses this name and phrase, and that is what makes the second
    /// folder meet the account linked by the first.
    /// </summary>
    private const string Identity = "marta.k";
    private const string Phrase = "blue-kite-42";


    [Fact]
    public void A_linked_account_is_recovered_on_a_fresh_folder_with_its_level_and_coins()
    {
        var (home, coins) = LinkAtHome();

        // Level 9 differs from the 7 at home, so the level after the restart tells which account's
        // progress was kept.
        using var away = Start("away", level: 9);
        Link(away, "are.you.sure");
        Assert.Contains(Sight.Texts, text => text.StartsWith(Localizer.Localize("progress.loss.warning").Text, StringComparison.Ordinal));
        // The first Continue switches the account, as the id shows at once. The second one
        // restarts the game, which then loads the recovered progress.
        away.Play("tap Continue\nwait 2");
        Assert.Equal(home, Account(away).Id);
        away.Play("tap Continue\nuntil Preloader");
        new Player(away.Boot()).GoHome();

        Assert.Equal((home, 7, coins), (Account(away).Id, away.Get<LevelSceneManager>().GetActiveLevel(), Coins(away)));
        Assert.True(Account(away).Account.IsAssociated(ProviderType.Facebook));
    }

    [Fact]
    public void A_cancelled_conflict_restarts_into_the_same_account_signed_out_of_the_provider()
    {
        // The result is not needed: the call only makes the server know the identity, so that the
        // next link ends in a conflict.
        LinkAtHome();

        using var away = Start("away", level: 9);
        var own = Account(away).Id;
        Link(away, "are.you.sure");
        // Closing the conflict restarts the game as well, hence the wait for the preloader and the
        // new boot.
        away.Play("tap CloseButton\nuntil Preloader");
        new Player(away.Boot()).GoHome();

        Assert.Equal((own, 9), (Account(away).Id, away.Get<LevelSceneManager>().GetActiveLevel()));
        // Logged means signed in to the provider now, and associated means linked to the account.
        // A cancelled conflict must leave neither.
        Assert.False(Account(away).Account.IsLogged(ProviderType.Facebook));
        Assert.False(Account(away).Account.IsAssociated(ProviderType.Facebook));
    }

    [Fact]
    public void A_recovery_into_an_account_deleted_meanwhile_fails_back_to_the_conflict_and_changes_nothing()
    {
        var (home, _) = LinkAtHome();

        using var away = Start("away", level: 9);
        var own = Account(away).Id;
        Link(away, "are.you.sure");
        // Removes the account behind the game's back while the conflict is still on the screen.
        // Without pooling the file is released as soon as the connection is disposed.
        using (var database = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(Root.FullName, "server", "server.db")};Pooling=False"))
        {
            database.Open();
            using var delete = database.CreateCommand();
            delete.CommandText = "DELETE FROM accounts WHERE id = $id";
            delete.Parameters.AddWithValue("$id", home);
            // One row must go; with none deleted, the recovery below would succeed and the test
            // would examine the wrong case.
            Assert.Equal(1, delete.ExecuteNonQuery());
        }

        away.Play("tap Continue\nwait 2");
        Assert.Contains(Localizer.Localize("popup.saveProgress.withFacebook.signin.fail.body").Text, Sight.Texts);
        away.Play("tap TextButton\nwait 1");
        // Dismissing the failure leads back to the conflict, so the player can still choose.
        Assert.Contains(Localizer.Localize("are.you.sure").Text, Sight.Texts);
        Assert.Equal(own, Account(away).Id);
        // A loading panel left over from the failed recovery would still cover the screen.
        Assert.Empty(Sight.Nodes.OfType<Kelbrine.UI.LoadingPanel>());
    }

    [Fact]
    public void Signing_out_leaves_the_link_and_a_closed_sign_in_window_changes_nothing()
    {
        using var driver = Start("home", level: 7);
        var own = Account(driver).Id;
        driver.Play("tap SettingsButton\nwait 1\ntap SaveProgressButton\nwait 1\ntap SignInWithGoogleButton\nwait 1\ntap Cancel\nwait 2");
        Assert.Contains(Localizer.Localize("popup.saveProgress.withGoogle.signin.fail.body").Text, Sight.Texts);
        driver.Play("tap TextButton\nwait 1");
        Assert.Equal((own, false), (Account(driver).Id, Account(driver).Account.IsAssociated(ProviderType.GooglePlayGames)));

        driver.Play("tap SignInWithGoogleButton\nwait 1");
        // The name of the button is only known by its beginning, so the first that matches is
        // tapped directly instead of by script.
        driver.Host.Tap(Sight.Buttons.First(button => button.Name.StartsWith("player-", StringComparison.Ordinal)));
        driver.Play("wait 2");
        driver.Play("tap TextButton\nwait 1");
        Assert.True(Account(driver).Account.IsAssociated(ProviderType.GooglePlayGames));

        // The games sign-in ends with the run; the popup signs in again quietly.
        driver.Get<ILoadingManager>().TriggerRestart();
        // The restart runs through the preloader scene, and the driver can boot again once that is
        // reached.
        driver.Until(ILoadingManager.ScenePreloader);
        new Player(driver.Boot()).GoHome();
        // After a restart the session is gone while the link remains. Opening the popup then signs
        // in quietly, which is why it offers to sign out.
        Assert.False(Account(driver).Account.IsLogged(ProviderType.GooglePlayGames));
        driver.Play("tap SettingsButton\nwait 0.5\ntap SaveProgressButton\nwait 1");
        Assert.Contains(Localizer.Localize("popup.saveProgress.signout").Text, Sight.Texts);

        driver.Play("tap SignInWithGoogleButton\nwait 1\ntap Yes\nwait 1");
        Assert.Contains(Localizer.Localize("popup.saveProgress.withGoogle.signout.success.body").Text, Sight.Texts);
        Assert.False(Account(driver).Account.IsLogged(ProviderType.GooglePlayGames));
        Assert.True(Account(driver).Account.IsAssociated(ProviderType.GooglePlayGames));
        // The stored flag must be cleared along with the session.
        Assert.Equal(0, Preferences.GetInt("SignedOnGoogle"));
    }

    [Fact]
    public void A_deleted_account_starts_again_as_a_new_player_and_the_server_forgets_it()
    {
        // Keeps the game running after linking, since the deletion has to happen in that same
        // game; the driver is disposed by the block below.
        var (home, _) = LinkAtHome(keep: true, out var driver);
        using (driver)
        {
            OpenDeletion(driver);
            // The text is one letter short at first, so the button stays disabled. The next input
            // adds the last letter, and lower case is accepted.
            driver.Play("tap inputField\ntype delet\nwait 0.5");
            Assert.True(Sight.Named("DisabledConfirmButton").Any());
            Assert.False(Sight.Named("ConfirmButton").Any());

            driver.Play($"type e\nwait 0.5\ntap ConfirmButton\nuntil {Localizer.Localize("user.deleted.title").Text}\nwait 0.5");
            Assert.Contains(Localizer.Localize("user.deleted.message").Text, Sight.Texts);
            Assert.Equal(["ConfirmationOnePanelPopup"], Dump.Popups(driver));
            driver.Play($"tap {Localizer.Localize("restart").Text}\nuntil Preloader");
            // A new player starts in the play scene and not at home, so the test waits for that
            // scene instead of going home.
            driver.Boot().Until("PlayScene");
            Assert.NotEqual(home, Account(driver).Id);
            Assert.Equal(1, driver.Get<LevelSceneManager>().GetActiveLevel());
        }

        using var away = Start("away", level: 9);
        var own = Account(away).Id;
        // The same identity now links without a conflict: the server has forgotten both the
        // account and its link.
        Link(away, "success");
        Assert.Equal(own, Account(away).Id);
    }

    [Fact]
    public void A_game_stopped_between_a_recovery_and_its_restart_starts_in_the_recovered_account()
    {
        var (home, coins) = LinkAtHome();

        using (var away = Start("away", level: 9))
        {
            Link(away, "are.you.sure");
            // The block ends after the first Continue and before the second, so the game stops
            // with the account switched but not yet restarted.
            away.Play("tap Continue\nwait 2");
        }

        // No level is given here, so the 7 checked below can only come from the recovered account.
        using var again = new GameDriver(new() { DataFolder = Path.Combine(Root.FullName, "away"), Server = Server.Address });
        new Player(again.Boot()).GoHome();
        Assert.Equal((home, 7, coins), (Account(again).Id, again.Get<LevelSceneManager>().GetActiveLevel(), Coins(again)));
    }

    [Fact]
    public void A_deletion_that_the_server_carried_out_before_a_crash_is_finished_at_the_next_start()
    {
        string home;
        using (var driver = Start("home", level: 7))
        {
            home = Account(driver).Id;
            // Rebuilds what a crash leaves: the deletion is marked on the device and carried out
            // by the server, but the local data is still there because the game closes right after
            // the answer.
            LocalAccountData.MarkDeletion(home);
            var answer = driver.Host.Run(
                driver.Get<ConnectionManager>().Send<UnregisterResponse>(Route.Unregister, new UnregisterRequest()));
            Assert.Equal(OperationStatus.Ok, answer.Status);
        }

        using var again = new GameDriver(new() { DataFolder = Path.Combine(Root.FullName, "home"), Server = Server.Address });
        again.Boot().Until("PlayScene");
        Assert.NotEqual(home, Account(again).Id);
        Assert.Equal(1, again.Get<LevelSceneManager>().GetActiveLevel());
        // The old account's data folder must be gone as well, not just replaced by a new account
        // beside it.
        Assert.False(Directory.Exists(Path.Combine(Root.FullName, "home", $"{home}_Data")));
    }

    [Fact]
    public void Deleting_offline_says_so_and_changes_nothing()
    {
        using var driver = Start("home", level: 7, isOffline: true);
        var own = Account(driver).Id;
        OpenDeletion(driver);
        // Capitals and a space at the end are accepted too, so the button works and the attempt
        // gets as far as the missing connection.
        driver.Play("tap inputField\ntype DELETE \nwait 0.5\ntap ConfirmButton\nwait 0.5");

        Assert.Contains(Localizer.Localize("check.your.connection").Text, Sight.Texts);
        Assert.Contains("DeleteUserConfirmationPopup", Dump.Popups(driver));
        driver.Play("tap CloseButton\nwait 1");
        Assert.Equal((own, 7), (Account(driver).Id, driver.Get<LevelSceneManager>().GetActiveLevel()));
    }

    /// <summary>
    /// The id is read through the driver given, while the account manager is static and belongs to
    /// the game now running. Ask only for the game in progress.
    /// </summary>
    private static (string Id, IPlatformAccountManager Account) Account(GameDriver driver) =>
        (driver.Get<PlatformManager>().AccountId, PlatformManager.PlatformSDK.Account);

    private static int Coins(GameDriver driver) => driver.Get<InventoryManager>().GetValue(ResourceType.Coin);

    private static void OpenDeletion(GameDriver driver) =>
        driver.Play("tap SettingsButton\nwait 1\ntap DeleteAccountButton\nwait 1");

    /// <summary>Links the social sign-in through the settings, and waits for the popup with the given title.</summary>
    private static void Link(GameDriver driver, string titleKey)
    {
        driver.Play("tap SettingsButton\nwait 1\ntap SaveProgressButton\nwait 1\ntap SignInWithFacebookButton\nwait 1");
        driver.Play($"tap IdentityName\ntype {Identity}\ntap IdentityPhrase\ntype {Phrase}\ntap Create\nwait 2");
        // The title tells which way the link went: "success" for a free identity, "are.you.sure"
        // for one that already has an account.
        Assert.Contains(Localizer.Localize(titleKey).Text, Sight.Texts);
    }

    private (string Id, int Coins) LinkAtHome() => LinkAtHome(keep: false, out _);

    /// <summary>
    /// Without keep, the game is closed before returning, so that another can start; the driver
    /// handed out is then already disposed.
    /// </summary>
    private (string Id, int Coins) LinkAtHome(bool keep, out GameDriver driver)
    {
        driver = Start("home", level: 7);
        // An uneven sum of coins sets this balance apart from the one a fresh player starts with,
        // so a recovered balance can be recognised.
        driver.Get<InventoryManager>().ProcessAtomic(new ResourceData(ResourceType.Coin, 321), "AccountJourney");
        Link(driver, "success");
        driver.Play("tap TextButton\nwait 1");
        // Read before the driver is disposed, because both values come from the running game.
        var linked = (Account(driver).Id, Coins(driver));
        Assert.Equal([ProviderType.Facebook], ProviderBadgeOrder(driver));
        if (!keep)
        {
            driver.Dispose();
        }

        return linked;
    }

    /// <summary>
    /// Lists the linked providers in a fixed order, so the result can be compared as a list
    /// whatever order they were linked in.
    /// </summary>
    private static List<ProviderType> ProviderBadgeOrder(GameDriver driver) =>
        [.. new[] { ProviderType.GooglePlayGames, ProviderType.Facebook, ProviderType.SignInWithApple }
            .Where(Account(driver).Account.IsAssociated)];

    /// <summary>
    /// The level is the one the player starts with in that folder. The driver is returned at the
    /// home screen, and the caller disposes it.
    /// </summary>
    private GameDriver Start(string folder, int level, bool isOffline = false)
    {
        var driver = new GameDriver(new()
        {
            DataFolder = Path.Combine(Root.FullName, folder),
            Server = Server.Address,
            Level = level,
            SkipsTutorials = true,
            IsOffline = isOffline,
        });
        new Player(driver.Boot()).GoHome();
        return driver;
    }
}
