/*
 * Runs whole game sessions and checks what becomes of the player's save: when it goes to disk,
 * when it is pushed to the cloud, and which copy wins when the two differ. A test starts a game,
 * brings it to a level with Reach, ends or restarts it, and reads the outcome from Level,
 * SaveFiles and CloudCopy. Where a test starts the same device twice, the first game is disposed
 * before the second begins, so that the second finds only what was stored. Publishing
 * ConnectionStatusChanged provokes a fresh comparison with the cloud, and the outcome is read
 * after Settle or Advance.
 */
using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.Data.Tests;

public sealed class DataManagerTests : World
{
    /// <summary>
    /// The second start is online in both rows, so an expected Offline can only come from the
    /// stored record. The counts add up over both sessions: two starts, but one completed loading,
    /// since only the first session reports one.
    /// </summary>
    [Theory]
    [InlineData(false, UserCreationType.Online)]
    [InlineData(true, UserCreationType.Offline)]
    public void ASecondStartFindsWhatTheFirstLeft(bool offline, UserCreationType creation)
    {
        string name;
        using (var first = Start(offline: offline))
        {
            Assert.Equal(1, first.Level);
            Assert.Empty(first.SaveFiles);
            name = first.Profile.PlayerName;
            // No Save of this record follows, so the 7 found by the second start shows that a
            // record handed out by Load is the live one and is written with the rest.
            first.Data.Load<LevelStorage>().ActiveLevel = 7;
            first.Get<MetadataManager>().IncreaseLoadingCompleted();
        }

        using var second = Start();
        var meta = second.Data.Load<MetaStorage>();
        // Zero restarts means that the stored level was there from the start and did not have to
        // be fetched by way of a conflict.
        Assert.Equal((7, name, 0), (second.Level, second.Profile.PlayerName, second.Restarts));
        Assert.Equal((2u, 1u, creation), (meta.LoadingStartCount, meta.LoadingCompleteCount, meta.UserCreationType));
        Assert.Equal(7, second.Reach(7).CloudCopy!.Level!.ActiveLevel);
    }

    [Fact]
    public void AChangedSaveIsWrittenAfterTheIntervalOrOnAPauseAndAnUnchangedOneNever()
    {
        using var game = Start().Reach(2);
        game.Data.ForceSave();
        // Handing a record to Save is enough to make a write due, although this test alters no
        // value in it. At 13 there is still one file and the save counts as unsynced; at 15 the
        // second file exists, so the interval ends between the two.
        game.Data.Save(game.Data.Load<LevelStorage>());
        game.Host.Advance(13);
        Assert.Single(game.SaveFiles);
        Assert.False(game.Data.SaveSynced);

        game.Host.Advance(2);
        Assert.Equal(2, game.SaveFiles.Length);

        game.Data.Save(game.Data.Load<LevelStorage>());
        // One second away is far less than the interval, so the third file can only come from the
        // pause.
        game.Host.Away(TimeSpan.FromSeconds(1));
        Assert.Equal(3, game.SaveFiles.Length);
        Assert.True(game.Settle().Data.SaveSynced);
    }

    [Fact]
    public void AWriteThatTheDiskRefusedIsMadeGoodWithoutAnotherChange()
    {
        using var game = Start();
        // The disk is swapped after the start, so only the save files are hit. The failure stops
        // the local half alone: the cloud still receives level 9. ForceSave later writes the file
        // with no new change, which requires that a failed write leaves the save due.
        game.Host.Files = new FailingDisk("Save_");
        game.Reach(9);
        Assert.Empty(game.SaveFiles);
        var attempted = Path.Combine(Host.DataFolder, $"{game.AccountId}_Data", "Save_1.json");
        Assert.True(game.Logged($"Failed to save data to: {attempted} , Error: No space left on device"));
        Assert.Equal(9, game.CloudCopy!.Level!.ActiveLevel);

        game.Host.Files = new FileSystem();
        game.Data.ForceSave();
        Assert.Single(game.SaveFiles);
    }

    /// <summary>
    /// The first device reached 12. At 3 the other one takes the cloud's copy and restarts once; at
    /// 12 the levels tie and the cloud still wins; at 20 the local save wins and no restart is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData(3, 12, 1, nameof(Neighbours.OverrideLocalDataWithCloud))]
    [InlineData(12, 12, 1, nameof(Neighbours.OverrideLocalDataWithCloud))]
    [InlineData(20, 20, 0, nameof(Neighbours.OverrideCloudDataWithLocal))]
    public void OfTwoDevicesOnOneAccountTheOneThatGotFurtherWins(int awayLevel, int expected, int restarts, string report)
    {
        Start().Reach(12).Dispose();
        ShareAccount("home", "away");
        // Playing offline lets this device build up its own progress, which meets the cloud's copy
        // only at its next online start.
        Start("away", offline: true).Reach(awayLevel).Dispose();

        using (var away = Start("away"))
        {
            Assert.Equal((expected, restarts), (away.Level, away.Restarts));
            Assert.Equal(expected, away.CloudCopy!.Level!.ActiveLevel);
            // Each comparison reports its choice, also the one that the restart repeats.
            Assert.Equal(Enumerable.Repeat(report, restarts + 1), away.Neighbours.Reports);
        }

        // An offline start cannot ask the cloud, so this proves that the winning save was also
        // stored on the device.
        using (var awayOffline = Start("away", offline: true))
        {
            Assert.Equal(expected, awayOffline.Level);
        }

        using var home = Start();
        Assert.Equal(expected, home.Level);
    }

    [Fact]
    public void ADeviceWhoseFilesAreAllLostGetsTheSaveBackFromTheCloud()
    {
        string[] files;
        using (var game = Start().Reach(30))
        {
            files = game.SaveFiles;
        }

        // The files keep their names but none can be read as a save any more, so level 30 has to
        // come from the cloud.
        Array.ForEach(Directory.GetFiles(Path.GetDirectoryName(files[0])!), file => File.WriteAllText(file, "?"));
        using var again = Start();
        Assert.Equal(30, again.Level);
    }

    [Fact]
    public void SavesThatNoGameCouldHaveWrittenGiveWayToTheCloudsCopyAndNeverOverwriteIt()
    {
        string folder;
        using (var game = Start().Reach(30))
        {
            folder = Path.GetDirectoryName(game.SaveFiles[0])!;
        }

        // With no game running, the stored saves are replaced by one at level 0. This syncer is
        // given no bounds check and so writes it without complaint; the refusal has to happen when
        // the next game loads it.
        using (var host = new HeadlessHost(dataFolder: Path.GetDirectoryName(folder)!))
        {
            Array.ForEach(Directory.GetFiles(folder), File.Delete);
            // The account is taken back from the folder name: "ann_Data" gives "ann".
            var account = Path.GetFileName(folder)[..^"_Data".Length];
            new LocalStorageSyncer<SaveStorage>("Save", account, "", new([]), new Device.PrivateStore())
                .Save(new SaveStorage { Level = new() { ActiveLevel = 0 }, Inventory = new() });
        }

        using var again = Start();
        Assert.Equal((30, 30), (again.Level, again.CloudCopy!.Level!.ActiveLevel));
        Assert.Single(Directory.GetFiles(Path.Combine(folder, "set-aside")));

        // Even a copy from support, which would win over any other, is no save with such a level.
        var mended = new SaveStorage
        {
            DeviceId = CloudSyncResolver.SupportMarker,
            Level = new() { ActiveLevel = -5 },
            Inventory = new(),
        };
        again.CloudCopy = mended;
        Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Connected));
        Assert.Equal((30, 30), (again.Settle().Level, again.CloudCopy!.Level!.ActiveLevel));
        Assert.True(again.Logged("Ignoring the cloud's copy of <Save>, because its level -5 is not between 1 and 151."));
    }

    [Fact]
    public void AServerThatLostItsDatabaseGetsTheAccountAndTheSaveBackFromTheDevice()
    {
        string account;
        using (var game = Start().Reach(12))
        {
            account = game.AccountId;
        }

        // From here on the device holds the only copy of the progress. The same account id
        // afterwards shows that the server took the account back instead of handing out a new one.
        BreakServerDatabase();
        using var again = Start();
        Assert.Contains("kept as", Assert.Single(ServerLog));
        Assert.Equal((account, 12), (again.AccountId, again.Level));
        Assert.True(again.Get<PlatformManager>().IsAuthenticated);
        Assert.Equal(12, again.CloudCopy?.Level?.ActiveLevel);
    }

    [Fact]
    public void ASaveFromSupportReplacesABetterOneOnce()
    {
        using var game = Start().Reach(50);
        game.CloudCopy = new SaveStorage { DeviceId = CloudSyncResolver.SupportMarker, Level = new() { ActiveLevel = 40 }, Inventory = new() };
        Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Connected));
        Assert.Equal(40, game.Settle().Level);
        // Level 41 would lose to the earlier 50 as well, so surviving the restart shows that the
        // support copy is applied once and then ordinary progress counts again.
        Assert.Equal(41, game.Reach(41).Restart().Level);
    }

    /// <summary>
    /// The rows fail at different depths: an error status, a body that is no JSON, a version that
    /// cannot be parsed, an episode that makes the save unusable, and a save of a newer game. Only
    /// the last one also asks for an update.
    /// </summary>
    [Theory]
    [InlineData(500, "{}")]
    [InlineData(200, "<html>")]
    [InlineData(200, """{"document":{"documentId":"Save","data":{"SchemaVersion":"three"}}}""")]
    [InlineData(200, """{"document":{"documentId":"Save","data":{"Episode":{"ActiveEpisodeId":14}}}}""")]
    [InlineData(200, """{"document":{"documentId":"Save","data":{"ApplicationVersion":"99.0.0"}}}""")]
    public void NothingIsPushedOverACloudCopyThatCouldNotBeCompared(int status, string body)
    {
        Start().Reach(60).Dispose();
        ShareAccount("home", "away");
        using var broken = new ScriptedServer { Answer = (status, body) };
        List<IncompatibleClientVersion> updatesAsked = [];
        // The override and the recording are set up in prepare, so that the very first fetch of
        // the session meets the broken server and an event published during the start is not
        // missed.
        using var game = Start("away", prepare: () =>
        {
            Settings.Override("hosts.cloudSave", broken.Address.AbsoluteUri);
            updatesAsked = Game.Record<IncompatibleClientVersion>();
        });

        // The working server is reachable again, yet level 2 must not replace its 60: pushing
        // stays off until a comparison has succeeded. Saving to disk goes on meanwhile.
        Settings.Override("hosts.cloudSave");
        Assert.Equal(60, game.Reach(2).CloudCopy!.Level!.ActiveLevel);
        Assert.NotEmpty(game.SaveFiles);
        Assert.Equal(body.Contains("99.0.0") ? 1 : 0, updatesAsked.Count);

        Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Connected));
        Assert.Equal(60, game.Settle().Level);
    }

    [Fact]
    public void ASaveWrittenWhileAFailedFetchHasCloudSavingOffDoesNotCountAsSynced()
    {
        using var game = Start().Reach(5);
        Assert.True(game.Data.SaveSynced);

        using (var broken = new ScriptedServer { Answer = (500, "{}") })
        {
            // The start had already compared successfully, so this failed fetch must switch
            // pushing off again. Level 6 then reaches the disk only, and the cloud stays at 5.
            Settings.Override("hosts.cloudSave", broken.Address.AbsoluteUri);
            Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Connected));
            game.Settle();
            Settings.Override("hosts.cloudSave");
        }

        Assert.False(game.Reach(6).Data.SaveSynced);
        Assert.Equal(5, game.CloudCopy!.Level!.ActiveLevel);

        // The next connection compares, and pushes what the cloud lacks.
        Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Connected));
        Assert.True(game.Settle().Data.SaveSynced);
        Assert.Equal(6, game.CloudCopy!.Level!.ActiveLevel);
    }

    [Fact]
    public void AFailureWhileSettlingAConflictDoesNotLeaveTheSyncRunning()
    {
        using var game = Start().Reach(5);
        game.CloudCopy = new SaveStorage { Level = new() { ActiveLevel = 6 }, Inventory = new() };
        // Level 6 in the cloud beats the local 5, which calls for a restart, and that restart now
        // throws. The running flag has to be cleared on this path too.
        game.Neighbours.RestartFailure = new InvalidOperationException("No scene to restart from.");
        Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Connected));
        game.Host.Advance(1);
        Assert.True(game.Logged("No scene to restart from."));
        Assert.False(game.Data.SavingOrLoadingCloudData);
    }

    [Fact]
    public void AfterAKickNothingIsSavedAndTheRestartTakesTheOtherDevicesProgress()
    {
        using var game = Start().Reach(5);
        game.CloudCopy = new SaveStorage { DeviceId = "other", Level = new() { ActiveLevel = 8 }, Inventory = new() };
        Broker.Publish(new MetagameKicked());
        Assert.Equal(nameof(Neighbours.ShowMultiLoginBlocker), Assert.Single(game.Neighbours.Popups));
        // The one file dates from before the kick, so level 9 exists in memory only. The restart
        // therefore compares 5 with 8 and takes the cloud's 8.
        Assert.Single(game.Reach(9).SaveFiles);

        Assert.Equal((8, 1), (game.Restart().Level, game.Restarts));
    }

    [Fact]
    public void TheOldAccountsProgressIsNotPushedOnceAnotherIsRecovered()
    {
        using var game = Start().Reach(5);
        Broker.Publish(new AccountRecoveredEvent("other", ProviderType.Facebook));
        game.Reach(9);
        Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Connected));
        Assert.Equal(5, game.Settle().CloudCopy!.Level!.ActiveLevel);
    }

    [Fact]
    public void AnExceptionStopsTheSavingAndOnlyTheNextStartKnows()
    {
        using var game = Start().Reach(5);
        game.Data.DisableSaveOnException();
        // Level 6 is lost because saving was off. The flag is true for the first restart and false
        // for the second, so it describes the previous session only.
        Assert.Equal(5, game.Reach(6).Restart().Level);
        Assert.True(game.Data.PrevSessionSaveDisabledOnException);
        Assert.False(game.Restart().Data.PrevSessionSaveDisabledOnException);
    }

    [Fact]
    public void DeletingEverythingRestartsAsANewPlayer()
    {
        using var game = Start().Reach(5);
        // Account and path are noted beforehand, because the deletion gives the game a new
        // account.
        var (account, file, cache) = (game.AccountId, game.SaveFiles[0], Path.Combine(Host.DataFolder, "omanager.1.bin"));
        File.WriteAllText(cache, "");
        game.Data.DisableSyncAndDeleteAll();

        Assert.Equal(1, game.Settle().Level);
        Assert.NotEqual(account, game.AccountId);
        Assert.False(File.Exists(file) || File.Exists(cache));
    }

    [Fact]
    public void ASaveOfANewerGameIsLeftAloneAndAsksForAnUpdate()
    {
        using var game = Start(offline: true);
        // Saving is stopped first, so that the running game does not add a save of its own after
        // the newer one is planted.
        game.Data.DisableSaveOnException();
        var newer = new SaveStorage { ApplicationVersion = "99.1" };
        new LocalStorageSyncer<SaveStorage>("Save", game.AccountId, "", new([]), new Device.PrivateStore()).Save(newer);
        var updatesAsked = Game.Record<IncompatibleClientVersion>();

        Assert.Equal(ManagerState.Failed, game.Restart().Data.ManagerState);
        Assert.Equal(new Version(99, 1), Assert.Single(updatesAsked).MinimumVersion);
        Assert.Single(game.SaveFiles);
        // After a failed load no record is handed out, so nobody can play on with defaults and
        // save them over the newer file.
        Assert.Throws<InvalidOperationException>(game.Data.Load<LevelStorage>);
    }

    [Fact]
    public void ARestartDoesNotCountThePlayTimeTwice()
    {
        using var game = Start(offline: true);
        game.Host.Advance(20);
        game.Restart().Host.Advance(4);
        // The two sessions last about 24 together. Counting the first one again would give about
        // 44, which exceeds the time the screen was on.
        Assert.InRange(game.Get<MetadataManager>().TotalSessionDuration, 22ul, (ulong)TimeHelper.ScreenOnTime);
    }
}
