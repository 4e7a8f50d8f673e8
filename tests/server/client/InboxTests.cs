/*
 * Checks that a gift in a player's server inbox is paid once, whatever interrupts it: overlapping
 * checks, a kill, an absent server, a full disk or a cancelled wait. Post puts a JSON payload
 * straight into the server's inbox, CheckGifts lets the game fetch and handle it, and ClaimGift
 * confirms the popup that results. The fakes record what was committed and paid, while the ids of
 * handled envelopes are stored on disk until the server has accepted them. Other tests cover the
 * deletion notice, which shares the envelope path, and the message cache that holds those ids.
 */
using Core.Services.Inbox.Protos;
using Google.Protobuf;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Server.Tests;

public sealed class InboxTests : IDisposable
{
    /// <summary>
    /// Pays "Coin 100". The leading "!" makes the rest of the message the popup title, "Sorry"; a
    /// message without it gets the title "A gift for you!".
    /// </summary>
    private const string Coins = """{"rewards":[{"t":1,"v":100}],"message":"!Sorry"}""";

    private readonly TestServer _server = new();

    /// <summary>
    /// Two rigs opened on this folder one after the other act as two starts of the same device.
    /// </summary>
    private string DeviceFolder => Path.Combine(_server.Folder, "device");

    public void Dispose() => _server.Dispose();

    [Fact]
    public void GiftsOpenOneAfterTheOtherAndArePaidOnceHoweverManyAsk()
    {
        using var game = new GameRig(_server).Connect();
        Post(game, Coins);
        Post(game, """{"rewards":[{"t":20,"v":2},{"t":40,"v":600}],"message":"plain"}""");

        // Both checks start before any popup is claimed, so they overlap on the same two
        // envelopes. Three rewards in total must be paid, not six.
        Task[] checks = [CheckGifts(game), CheckGifts(game)];
        Assert.Equal("Sorry", ClaimGift(game).Title);
        Assert.Equal("A gift for you!", ClaimGift(game).Title);
        game.Host.Run(Task.WhenAll(checks));
        game.Host.Advance(3);
        game.Host.Run(CheckGifts(game));

        Assert.Equal(["Coin 100", "BoosterHammer 2", "UnlimitedLife 600"], game.Fakes.Paid);
        Assert.Empty(_server.Server.Inbox.Waiting(game.Player.Id));
        // The file of ids still to be consumed must be gone once the server has taken them all.
        Assert.False(File.Exists(OnlineManager.CreateMessageCacheFilePath(MessageCacheKey.ConsumeEnvelopesRequest)));
    }

    [Fact]
    public void AGiftThatWasSavedJustBeforeAKillIsConsumedAndNotPaidAgain()
    {
        using var game = new GameRig(_server).Connect();
        Post(game, Coins);
        // Puts the envelope's id among the receipts by hand, the state left by a game that saved
        // the gift and died before telling the server. The check must then skip payment but still
        // consume the envelope.
        game.Fakes.Receipts.Add(game.Host.Run(game.Inbox.CheckInbox()).Envelopes.Single().Id);
        game.Host.Run(CheckGifts(game));

        Assert.Empty(game.Fakes.Committed);
        game.Host.RunUntil(() => !_server.Server.Inbox.Waiting(game.Player.Id).Any());
    }

    [Fact]
    public void AGiftTakenWhileTheServerIsAwayIsNotPaidAgainAtTheNextStart()
    {
        using (var first = new GameRig(_server, dataFolder: DeviceFolder).Connect())
        {
            Post(first, Coins);
            // Fetches the envelope while the server is up; the check after Stop can then work only
            // from what was already received.
            first.Host.Run(first.Inbox.CheckInbox());
            _server.Stop();
            first.Host.Run(CheckGifts(first));
            Assert.Single(first.Fakes.Committed);
        }

        using var second = new GameRig(_server, dataFolder: DeviceFolder);
        // The first check of the new start runs with the server still down, so only what the
        // device stored can tell it that the gift was taken. The second runs after the server is
        // back and must pay nothing either.
        second.Host.Run(CheckGifts(second));
        _server.Start();
        second.Connect().Host.Advance(3);
        second.Host.Run(CheckGifts(second));

        Assert.Empty(second.Fakes.Committed);
        Assert.Empty(_server.Server.Inbox.Waiting(second.Player.Id));
    }

    [Fact]
    public void IdsAreOnDiskBeforeTheyAreSentAndStayUntilTheServerAgrees()
    {
        using var gameServer = new ScriptedGameServer();
        using var game = new GameRig(_server, gameServer).Connect();
        var consume = Route.ConsumeEnvelopes.AsString();
        var accepted = new ConsumeEnvelopesResponse { Result = new() { Status = OperationStatus.Ok } };
        // Joins the ids stored on disk in order, so "ab" means both wait and "" means none do.
        string Outbox() => game.Inbox.ReadStoredMessage(MessageCacheKey.ConsumeEnvelopesRequest) is ConsumeEnvelopesRequest stored
            ? string.Concat(stored.TokensToCommit)
            : "";

        // The first commit is accepted. The second, which overlaps it, gets the empty answer that means FAILED.
        gameServer.Scripts[consume] = _ =>
            gameServer.CountOf(consume) == 2 ? new() : new AnswerFrame { Body = accepted.ToByteString() };
        var commits = Task.WhenAll(game.Inbox.Commit("a"), game.Inbox.Commit("b"));
        // Read before the host runs, so the ids must be written within the Commit calls
        // themselves, ahead of any answer.
        Assert.Equal("ab", Outbox());
        game.Host.Run(commits);
        // The accepted first request removes only "a"; the failed second leaves "b" stored. After
        // the reconnect "b" is sent again without a new Commit, and this third request is
        // accepted.
        Assert.Equal("b", Outbox());

        game.Connection.Reconnect();
        game.Connect().Host.Step();
        Assert.Equal("", Outbox());
    }

    [Fact]
    public void AFullDiskDoesNotMakeAGiftComeTwice()
    {
        using var game = new GameRig(_server).Connect();
        Post(game, Coins);
        game.Host.Run(game.Inbox.CheckInbox());
        // Swapped in only after the fetch, so the envelope is known and just the later writes
        // fail. The game must then remember the gift in memory to avoid paying it at the second
        // check.
        game.Host.Files = new FullDisk();

        game.Host.Run(CheckGifts(game));
        ClaimGift(game);
        game.Host.Run(CheckGifts(game));

        Assert.Single(game.Fakes.Committed);
        Assert.Empty(_server.Server.Inbox.Waiting(game.Player.Id));
    }

    [Fact]
    public void AGiftWithOneBadRewardGrantsNothingAndDoesNotBlockTheNext()
    {
        using var game = new GameRig(_server).Connect();
        // Each bad reward is posted behind a valid one, and that valid one must not be granted
        // either: a gift is taken whole or not at all. The cases include a zero amount, the
        // largest int and a JSON null.
        string[] bad = ["""{"t":1,"v":0}""", """{"t":70,"v":1}""", """{"t":32,"v":1}""", """{"t":1,"v":2147483647}""", "null"];
        Array.ForEach(bad, reward => Post(game, $$"""{"rewards":[{"t":2,"v":1},{{reward}}]}"""));
        // Payloads that are empty, hold no rewards or break off. The good gift is posted last, so
        // it is reached only if all nine before it are passed over.
        Array.ForEach(["", "null", "{}", "{"], payload => Post(game, payload));
        Post(game, Coins);

        game.Host.Run(CheckGifts(game));

        Assert.Equal(["Coin 100"], game.Fakes.Committed);
    }

    [Fact]
    public void AGiftWhoseWaitIsCancelledStaysInTheInbox()
    {
        using var game = new GameRig(_server).Connect();
        using var leaving = new CancellationTokenSource();
        Post(game, Coins);

        // Holding the popup queue keeps the check waiting, so that the cancel arrives before the
        // gift is taken. Run would rethrow a failure, so the cancelled check must end normally.
        using (game.Popups.HoldQueue("Busy"))
        {
            var check = game.Inbox.CheckAndHandleAllEnvelopeOfType(leaving.Token, null, EnvelopeType.SupportRewards);
            game.Host.Advance(0.5);
            leaving.Cancel();
            game.Host.Run(check);
        }

        Assert.Empty(game.Fakes.Committed);
        game.Host.Run(CheckGifts(game));
        Assert.Single(game.Fakes.Committed);
    }

    [Fact]
    public void ADeletionNoticeWaitsForItsSignalAndWipesTheDeviceAfterFiveSeconds()
    {
        using var game = new GameRig(_server).Connect();
        var signal = new TaskCompletionSource();
        _server.Server.Inbox.Post(game.Player.Id, EnvelopeType.Unregister, "");
        Post(game, Coins);

        // Only the Unregister type is asked for, so the gift must stay untouched. Both envelopes
        // still wait at the end, the notice included.
        var check = game.Inbox.CheckAndHandleAllEnvelopeOfType(default, signal, EnvelopeType.Unregister);
        game.Host.Advance(1);
        Assert.False(game.Popups.IsAnyPopUpOpened);
        signal.SetResult();
        game.Host.Advance(4.9);
        Assert.NotNull(game.Popups.GetPopup<ConfirmationOnePanelPopup>());
        Assert.False(game.Fakes.IsWiped);
        // 4.9 seconds have passed since the signal, so a limit of one more second takes in the
        // five-second mark.
        game.Host.Run(check, limitSeconds: 1);

        Assert.True(game.Fakes.IsWiped);
        Assert.Equal(2, _server.Server.Inbox.Waiting(game.Player.Id).Count);
    }

    [Fact]
    public void ACachedMessageIsFreshForItsSecondsAndRubbishReadsAsNothing()
    {
        using var game = new GameRig(_server);
        const MessageCacheKey Slot = MessageCacheKey.TeamLeaderboardTeamGlobal;
        var board = new Core.Services.Events.LeaderboardResponse { Entries = { new Core.Services.Events.LeaderboardEntry() } };

        game.Inbox.StoreMessage(Slot, board);
        // Protobuf messages compare by value, so the copy read back equals the one stored. It
        // counts as new for 2 seconds and no longer at 2.1.
        Assert.Equal((board, true), (game.Inbox.ReadStoredMessage(Slot), game.Inbox.IsCacheRelativelyNew(Slot, 2)));
        game.Host.Advance(2.1);
        Assert.False(game.Inbox.IsCacheRelativelyNew(Slot, 2));

        // Overwrites the slot's own file with a byte that is no valid message; reading must give
        // null and not throw.
        File.WriteAllBytes(Path.Combine(game.Host.DataFolder, "omanager.9.bin"), [0xFF]);
        Assert.Null(game.Inbox.ReadStoredMessage(Slot));
    }

    private static Task CheckGifts(GameRig game) =>
        game.Inbox.CheckAndHandleAllEnvelopeOfType(default, null, EnvelopeType.SupportRewards);

    private static RewardClaimPopupData ClaimGift(GameRig game)
    {
        // The second lets a queued popup appear. Single then fails on none as well as on two,
        // which proves that gifts do not stack. Closing the popup makes way for the next one.
        game.Host.Advance(1);
        var popup = Assert.Single(game.Popups.DisplayedPopups);
        var data = Assert.IsType<RewardClaimPopupData>(popup.Data);
        data.OnConfirm!();
        game.Host.Run(game.Popups.Close(popup));
        return data;
    }

    private void Post(GameRig game, string payload) =>
        _server.Server.Inbox.Post(game.Player.Id, EnvelopeType.SupportRewards, payload);

    private sealed class FullDisk : FileSystem
    {
        /// <summary>
        /// Fails only for the message cache, whose file names contain "omanager"; other writes go
        /// through, so the rest of the game can still save.
        /// </summary>
        protected override void WriteAndFlush(string path, byte[] content, bool ownerOnly)
        {
            if (path.Contains("omanager"))
            {
                throw new IOException("No space left on device");
            }

            base.WriteAndFlush(path, content, ownerOnly);
        }
    }
}
