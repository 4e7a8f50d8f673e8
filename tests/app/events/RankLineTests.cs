/*
 * Tests the boards' lines at three depths: the follower that places the pinned copy, on bare
 * nodes; the tournament popup, which lends roots to lines as they scroll; and a single line root
 * whose icons arrive late. Each test has its own driver, already at the home screen when the test
 * begins. The last test swaps the delivery of the shared AssetRegistry for HeldDelivery, so that
 * it decides when each download ends, and must put the old one back.
 */
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The lines of the events' boards: pooled roots lent to the lines in sight, and the pinned copy of the player.</summary>
public sealed class RankLineTests : IDisposable
{
    private readonly GameDriver _driver = new(new() { Level = 12, SkipsTutorials = true });

    public RankLineTests() => new Player(_driver.Boot()).GoHome();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void The_pinned_copy_lies_on_the_row_inside_the_window_and_waits_at_the_edge_it_crossed()
    {
        var area = Stage.World.Add(new Node("Area").Sized(600, 600));
        // The two limits sit 50 inside the upper and lower edges of an area 600 high, which leaves
        // 500 between them.
        var top = area.Add(new Node("Top").Anchored(Anchor.Top, 0, -50));
        var bottom = area.Add(new Node("Bottom").Anchored(Anchor.Bottom, 0, 50));
        var row = area.Add(new Node("Row").Sized(500, 100));
        var copy = area.Add(new Node("Copy").Sized(500, 100));
        var atBottom = copy.Add(new Node("AtBottom"));
        var (topBlocker, bottomBlocker) = (area.Add(new Node("TopBlocker")), area.Add(new Node("BottomBlocker")));
        var follower = copy.AddComponent(new ScrollItemPopupFollower { ObjectToEnableAtBottom = atBottom });
        var (topY, bottomY) = (top.WorldPosition.Y, bottom.WorldPosition.Y);

        follower.FollowTarget(row, top, bottom, topBlocker, bottomBlocker, ifTargetNullOrPassiveGoToClosestLimit: false);
        row.WorldPosition = new Vector2(40, topY + 200);
        // FollowTarget only sets the target and its limits: until StartFollowing is called,
        // Rearrange must not bring the copy to the row's height.
        follower.Rearrange();
        Assert.NotEqual(row.WorldPosition.Y, copy.WorldPosition.Y);

        // (row's y, where the copy goes, top blocker, bottom blocker)
        (float RowY, float CopyY, bool Top, bool Bottom)[] cases =
        [
            (topY, topY, false, false),
            (topY + 200, topY, true, false),
            (bottomY - 80, bottomY, false, true),
            ((topY + bottomY) / 2, (topY + bottomY) / 2, false, false),
        ];
        // A row exactly on the top limit still counts as inside, so no blocker shows. At 200 above
        // it the copy stops at topY with the top blocker on; at 80 below the bottom limit it stops
        // at bottomY with the bottom blocker and AtBottom on.
        follower.StartFollowing();
        foreach (var (rowY, copyY, atTop, below) in cases)
        {
            row.WorldPosition = new Vector2(40, rowY);
            follower.Rearrange();
            // Only the height is held between the limits; the copy takes the row's x of 40 in
            // every case.
            Assert.Equal((40f, copyY), (copy.WorldPosition.X, copy.WorldPosition.Y));
            Assert.Equal((atTop, below, below), (topBlocker.Active, bottomBlocker.Active, atBottom.Active));
        }

        // A destroyed row freezes the copy where it was; the closest-limit mode sends it to the nearer edge instead.
        var last = copy.WorldPosition;
        row.DestroyNow();
        follower.Rearrange();
        Assert.Equal(last, copy.WorldPosition);
        var passive = area.Add(new Node("Passive").Sized(10, 10)).Inactive();
        // The blockers are null here, so the follower has to work without them.
        follower.FollowTarget(passive, top, bottom, null, null, ifTargetNullOrPassiveGoToClosestLimit: true);
        follower.StartFollowing();
        // Ten below the top limit, the copy is nearer to the top and goes there.
        copy.WorldPosition = new Vector2(0, topY - 10);
        follower.Rearrange();
        Assert.Equal(topY, copy.WorldPosition.Y);
        // Halfway between the limits neither is nearer, and the bottom one is chosen.
        copy.WorldPosition = new Vector2(0, (topY + bottomY) / 2);
        follower.Rearrange();
        Assert.Equal(bottomY, copy.WorldPosition.Y);
    }

    [Fact]
    public void A_long_board_lends_roots_only_to_the_lines_in_sight_and_shows_the_player_once_pinned()
    {
        var tournaments = _driver.Get<TournamentsManager>();
        _driver.Host.Run(tournaments.JoinToGroup());
        // The score needs a joined group, so the join has to finish first. Three points leave the
        // player's line outside the first lines in sight.
        _driver.Host.Run(tournaments.AddScore(3, wait: true));
        _driver.Get<PopupManager>().Open(new TournamentRankPopupData(forClaim: false), PopupShowActions.CloseAll).Forget();
        _driver.Host.Advance(3);
        var view = _driver.Get<PopupManager>().DisplayedPopups.OfType<TournamentRankPopup>().Single().View;

        Assert.True(view.Lines.Count > 20);
        var own = Assert.Single(view.Lines, line => line.PlayerData!.IsMe);
        // The player's own line holds no root of its own; the pinned copy stands for it and must
        // carry the same name.
        Assert.Null(own.Root);
        Assert.True(view.Me is { Active: true });
        Assert.Equal(own.PlayerData!.Username, view.Me!.Find<TournamentSpecialLineRoot>()!.playerName.PlainText);
        var lent = view.Lines.Where(line => line.Root is not null).ToList();
        // With more than 20 lines, at most 12 roots shows that lines out of sight hold none; at
        // least 4 shows that the window isn't left empty.
        Assert.InRange(lent.Count, 4, 12);
        Assert.Same(view.Lines[0], lent[0]);

        // Position 0 is the end of the board. The first line must give its root back, and the last
        // must have one filled with its own player's name, not a name left from an earlier line.
        view.List.ScrollView.VerticalPosition = 0;
        _driver.Host.Advance(0.5);
        Assert.Null(view.Lines[0].Root);
        Assert.NotNull(view.Lines[^1].Root);
        Assert.Equal(view.Lines[^1].PlayerData!.Username, view.Lines[^1].Root!.playerName.PlainText);
        // The same range as before scrolling: roots are passed on and don't pile up.
        Assert.InRange(view.Lines.Count(line => line.Root is not null), 4, 12);
    }

    [Fact]
    public void An_icon_that_arrives_after_the_root_was_filled_for_another_row_is_given_back_unseen()
    {
        var delivery = new HeldDelivery();
        var registry = AssetRegistry.Instance;
        // The registry is shared, so the old delivery is kept for the finally block; left in
        // place, HeldDelivery would stall later downloads that nobody releases.
        var before = registry.Delivery;
        registry.Delivery = delivery;
        try
        {
            var root = Stage.World.Add(new OneHourPopupLineRoot());
            var builder = _driver.Get<LeaderboardPlayerDataBuilderProvider>().CreateBuilder();
            root.FillLine(Row(builder, "rival-0001", 1), Reward(ResourceType.Coin, 500), null);
            // Refills the root while the coin icon is still held, so two downloads are now pending
            // for one icon slot.
            root.FillLine(Row(builder, "rival-0002", 2), Reward(ResourceType.PreLevelBomb, 2), null);

            delivery.Release(ResourceType.Coin.IconKey());
            _driver.Host.Advance(0.1);
            // The coin icon arrives for a row the root no longer shows: it must stay unseen, and
            // its reference count must return to 0 or the asset would stay held.
            Assert.Null(root.rewardIcon.Art);
            Assert.Equal(0, registry.GetReferenceCount(ResourceType.Coin.IconKey()));

            delivery.Release(ResourceType.PreLevelBomb.IconKey());
            _driver.Host.Advance(0.1);
            // The icon of the current row still gets through, so dropping the late one has not
            // blocked the slot.
            Assert.Equal(ResourceType.PreLevelBomb.IconKey(), root.rewardIcon.Art?.Key);
            Assert.Equal("2", root.rewardAmount.PlainText);

            // The shown icon holds a reference for as long as the root lives; destroying the root
            // has to release it.
            root.DestroyNow();
            Assert.Equal(0, registry.GetReferenceCount(ResourceType.PreLevelBomb.IconKey()));
        }
        finally
        {
            registry.Delivery = before;
        }
    }

    private static LeaderboardPlayerData Row(LeaderboardPlayerDataBuilder builder, string id, int rank) =>
        builder.BasedOnEntry(new LeaderboardEntry { Id = id, Nick = id, Rank = rank }).WithRawScore().Build();

    private static RankReward Reward(ResourceType type, int amount) => new() { Rank = 1, Rewards = [new ResourceData(type, amount)] };

    /// <summary>Holds each download until the test lets it through.</summary>
    private sealed class HeldDelivery : InBuildDelivery
    {
        private readonly Dictionary<string, TaskCompletionSource> _held = [];

        /// <summary>
        /// The cancellation token is ignored, so refilling a root can't end its first download
        /// early: the task stays open until Release is called for that key.
        /// </summary>
        public override Task DownloadAsync(AssetReference asset, IProgress<float>? progress, CancellationToken cancellation) =>
            Held(asset.RuntimeKey).Task;

        /// <summary>
        /// TrySetResult makes a second release of a key harmless, and a key released before its
        /// download is asked for completes at once.
        /// </summary>
        public void Release(string key) => Held(key).TrySetResult();

        /// <summary>
        /// Creates the source on first use, whichever side asks first, so a download and its
        /// release meet on the same task.
        /// </summary>
        private TaskCompletionSource Held(string key) =>
            _held.TryGetValue(key, out var held) ? held : _held[key] = new TaskCompletionSource();
    }
}
