/*
 * Changes the profile in a running game and reads back what the service holds, through
 * `Published`. A new name or team goes out at once, while other changes wait for the timer that
 * the tests fire by hand. The remaining cases cover publishes that overlap or fail, lost saves,
 * name checks, the country lookup and fetches that time out or are cancelled.
 */
using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.Data.Tests;

public sealed class PlayerProfileTests : World
{
    [Fact]
    public void ANameOrATeamIsPublishedAtOnceAndOtherChangesWithTheTimer()
    {
        using var game = Start();
        Assert.Equal(game.Profile.PlayerName, Published(game).Name);
        Assert.Equal("3.0.0", Published(game).Metadata!["ProfileVersion"]);

        // The level has changed in the game, but the service must still show 0 until the timer
        // fires.
        game.Profile.SetActiveLevel(8);
        Assert.Equal("0", Published(game).Metadata!["ActiveLevel"]);
        game.Neighbours.FireTimer();
        Assert.Equal("8", Published(game).Metadata!["ActiveLevel"]);

        Assert.True(game.Profile.UpdateNickIfNeeded("42", new("Wolfeschlegelsteinhausen Senior")));
        // The nick is cut to twelve letters and three dots, fifteen characters in all.
        Assert.Equal("Wolfeschlege...", Published(game).Name);

        game.Profile.UpdateTeam("t1", "Owls", 3, new TeamsMetaData());
        Assert.Equal("Owls", Published(game).Metadata!["TeamName"]);
        // Leaving a team takes its key out of the published pairs and does not leave it blank.
        // `FbId` is not published either, though the nick came with the id 42.
        game.Profile.UpdateTeam(null, null, 0, null);
        Assert.Empty(Published(game).Metadata!.Keys.Intersect(["TeamName", "FbId"]));
    }

    [Theory]
    [InlineData(false, "Ann", "0")]
    [InlineData(true, "Bea", "8")]
    public void AChangeMadeWhileAPublishIsOnItsWayIsSentWithTheNext(bool isRenamed, string name, string level)
    {
        using var game = Start();
        // The log line marks the moment when the publish of `Ann` is being completed, so the
        // changes made in this handler fall inside it. The handler must be attached before the
        // name is set.
        game.LineLogged += line =>
        {
            if (line.Contains("Saved player profile for Ann"))
            {
                game.Profile.SetActiveLevel(8);
                if (isRenamed)
                {
                    game.Profile.PlayerName = "Bea";
                }
            }
        };
        game.Profile.PlayerName = "Ann";
        var published = Published(game);
        // Alone, the level waits for the timer and still reads 0. A rename is sent at once and
        // takes the level along, so `Bea` arrives with 8.
        Assert.Equal((name, level), (published.Name, published.Metadata!["ActiveLevel"]));

        game.Neighbours.FireTimer();
        Assert.Equal("8", Published(game).Metadata!["ActiveLevel"]);
    }

    [Fact]
    public void AfterTheSavesFellBackTheProfileIsPublishedFromTheOneThatLoaded()
    {
        string folder;
        using (var game = Start())
        {
            game.Profile.PlayerName = "Ann";
            game.Profile.SetProfilePicture(ProfilePictureKey.Dog);
            game.Profile.SetActiveLevel(2);
            game.Neighbours.FireTimer();
            Assert.Equal("Ann", Published(game.Reach(2)).Name);
            folder = Path.GetDirectoryName(game.SaveFiles[0])!;
        }

        // Spoils each file in the save folder, so that no local save can be read. This waits until
        // the first game is disposed, so that it cannot write a good one afterwards.
        Array.ForEach(Directory.GetFiles(folder), file => File.WriteAllText(file, "?"));
        using var again = Start();
        var published = Published(again);
        Assert.Equal("Ann", again.Profile.PlayerName);
        // The three values are those of the first game: a profile of defaults must not overwrite
        // the published one.
        Assert.Equal(
            ("Ann", "2", $"{ProfilePictureKey.Dog}"),
            (published.Name, published.Metadata!["ActiveLevel"], published.Metadata["SelectedProfilePicture"]));
    }

    [Fact]
    public void AFailedPublishIsRetried()
    {
        using var game = Start();
        game.Host.IsOffline = true;
        game.Profile.PlayerName = "Ann";
        // Waits for the failure to be logged before the connection returns, as otherwise the first
        // attempt might succeed.
        game.Host.RunUntil(() => game.Logged("Failed to publish profile: "), limitSeconds: 120);
        game.Host.IsOffline = false;
        // Nothing is changed again and no timer is fired by hand, so the name can only arrive
        // through a retry.
        game.Host.Advance(31);
        Assert.Equal("Ann", Published(game).Name);
    }

    [Fact]
    public void ANameIsRefusedOnlyWhenTheServerSaysSo()
    {
        using var game = Start();
        Assert.True(game.Host.Run(game.Profile.IsValidName("Ann", default)));
        Assert.False(game.Host.Run(game.Profile.IsValidName("idiot", default)));

        // The name that was just refused passes when there is no server to ask: a missing answer
        // counts as valid.
        game.Host.IsOffline = true;
        Assert.True(game.Restart().Host.Run(game.Profile.IsValidName("idiot", default)));
    }

    [Theory]
    [InlineData("""{"countryCode":"US","regionCode":"CA"}""", "us-ca", 1)]
    [InlineData("""{"countryCode":"BR","regionCode":"SP"}""", "br", 1)]
    [InlineData("{}", "us", 2)]
    [InlineData("<html>", "us", 2)]
    public void OnlyACountryThatTheLookupFoundIsRemembered(string answer, string code, int requests)
    {
        // The lookup is in place before the start, so its count includes requests made while
        // starting. A country that was found is asked for once. An answer without one gives the
        // fallback `us` and is not kept, hence the second request. The region is part of the code
        // for the US case but not for Brazil.
        using var lookup = new ScriptedServer { Answer = (200, answer) };
        using var game = Start(prepare: () => Settings.Override("hosts.locale", lookup.Address.AbsoluteUri));
        Assert.Equal(code, game.Host.Run(game.Profile.GetLocaleCode(default, fallToDeviceLocale: false)));
        Assert.Equal(requests, lookup.Requests.Count);
    }

    [Fact]
    public void AProfileFetchWithoutAnAnswerFailsAsTimedOutWhileOneThatTheCallerGivesUpIsCancelled()
    {
        // A failing service is asked again and again, later each time, for longer than the fetch waits.
        using var failing = new ScriptedServer { Answer = (503, "{}") };
        using var game = Start();
        // Overridden only after the start, so that the game itself starts against the working
        // service.
        Settings.Override("hosts.cloudSave", failing.Address.AbsoluteUri);
        try
        {
            var slow = game.Profile.GetProfiles(["sim-000001"], default);
            Assert.IsType<TimeoutException>(Record.Exception(() => game.Host.Run(slow)));
            Assert.True(failing.Requests.Count > 1);

            using var giveUp = new CancellationTokenSource();
            var abandoned = game.Profile.GetProfiles(["sim-000002"], giveUp.Token);
            // One step gets the fetch under way before it is given up.
            game.Host.Step();
            giveUp.Cancel();
            Assert.IsAssignableFrom<OperationCanceledException>(Record.Exception(() => game.Host.Run(abandoned)));
            // The task must end as cancelled and not as faulted, which tells the caller's own
            // choice from the timeout above.
            Assert.True(abandoned.IsCanceled);
        }
        finally
        {
            // `Settings` is static and outlives this game, so the override has to be cleared even
            // when an assertion fails.
            Settings.Override("hosts.cloudSave");
        }
    }

    /// <summary>
    /// Lets pending work finish and then asks the service for the game's own account, so it shows
    /// what was sent and not what the game holds. It throws if the account is not in the answer.
    /// </summary>
    private static IPlayerProfile Published(Game game) =>
        game.Settle().Host.Run(game.Profile.GetProfiles([game.AccountId], default))[game.AccountId];
}
