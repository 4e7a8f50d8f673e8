/*
 * Checks the invite ladder twice over. The journey class runs an inviter and a friend as separate
 * folders on one server: the inviter makes a link, the friend starts with it twice, and the
 * inviter's next start sees the friend counted and claims the step through the popups. The other
 * class calls the manager directly, sets the number of invitations by hand and lets days pass, to
 * pin when an event starts, ends, rests and starts again. In both, a step is claimed by its place
 * in Rewards and a second claim throws.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Ladders.Invite;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Social;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>Two games on one server: the friend who installs through the player's link moves the player's ladder.</summary>
public sealed class InviteLadderJourneyTests() : OneServerTests("orvasta-invite-")
{
    [Fact]
    public void A_friend_who_joins_through_the_link_unlocks_the_first_step_which_is_claimed_once()
    {
        string link;
        using (var inviter = Start("inviter"))
        {
            var ladder = inviter.Get<InviteLadderManager>();
            Assert.True(ladder.ShouldPresent);
            Assert.Equal(("Default", 0, 0), (ladder.EventKey, ladder.InvitedFriends, ladder.ClaimableRewards));
            Assert.Equal(
                [1, 2, 3, 5], ladder.Rewards.Select(step => step.AmountOfFriendsToUnlock));
            // The link is all that passes from one game to the other outside the server, so it is
            // kept after the inviter closes.
            link = inviter.Host.Run(inviter.Get<FriendsManager>().GenerateInviteUrl(10, default));
        }

        using (var friend = Start("friend", link))
        {
            var attribution = friend.Get<FriendReferralManager>();
            // The attribution arrives some time after the start, and closing the friend's game
            // sooner would leave nothing to confirm.
            friend.Host.RunUntil(() => attribution.Attribution.IsSet, limitSeconds: 30);
        }

        // The second start of the friend's game confirms the install to the server.
        using (var again = Start("friend", link))
        {
            again.Host.Advance(10);
        }

        using var back = Start("inviter");
        var moved = back.Get<InviteLadderManager>();
        // The inviter learns of the friend from the server after starting, so the count is waited
        // for and not read at once.
        back.Host.RunUntil(() => moved.InvitedFriends == 1, limitSeconds: 30);
        Assert.Equal(1, moved.ClaimableRewards);

        // The popup shows the first step's claim button; the claim's reward popup pays it, and the ladder comes back.
        back.ShowPopup(new InviteLadderPopupData());
        var popup = back.UntilPopup<InviteLadderPopup>();
        back.Host.Advance(2);
        var first = popup.View.GetItem(popup.View.OrderedRewards[0])!;
        var second = popup.View.GetItem(popup.View.OrderedRewards[1])!;
        // One friend meets the first step's threshold of 1 but not the second's of 2.
        Assert.Equal((true, false), (first.IsClaimableState, second.IsClaimableState));
        back.Host.Tap(first.ClaimButton);
        back.UntilPopup<RewardClaimPopup>();
        // The step counts as claimed as soon as the reward popup is up, before the chest is
        // opened, so a repeated claim is already refused here.
        Assert.Equal([0], moved.ClaimedRewards);
        Assert.Throws<ArgumentException>(() => moved.ClaimReward(moved.Rewards[0]));
        back.TapWhenReady("OpenChestButton");
        back.TapWhenReady("ClaimButton");
        back.UntilPopup<InviteLadderPopup>();
        Assert.Equal(0, moved.ClaimableRewards);
        // The referral itself is marked as used too, and not just the step.
        Assert.Equal(1, back.Get<FriendReferralManager>().Referrals.Values.Count(referral => referral.Claimed));
    }

    private GameDriver Start(string folder, string? link = null)
    {
        var driver = new GameDriver(new()
        {
            DataFolder = Path.Combine(Root.FullName, folder),
            Server = Server.Address,
            Level = 30,
            SkipsTutorials = true,
            Link = link,
            Register = WithInstallAttribution,
        });
        driver.Boot().SkipWelcomes();
        // Marked as shown before going home, so that the onboarding does not queue up in front of
        // the ladder's popup.
        driver.Get<InviteOnboardManager>().SetPresented();
        new Player(driver).GoHome();
        // Whatever else opened on the way home is closed, so that the tests start with no popup in
        // the way.
        driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        return driver;
    }
}

/// <summary>
/// The ladder's rules without its screens: tests call the manager, move the clock with Away and
/// restart with KillAndStart. Ladder(game) is asked for again after a restart, since the old
/// manager belongs to the game that was killed.
/// </summary>
public sealed class InviteLadderTests
{
    [Fact]
    public void Claiming_every_step_ends_the_event_once_and_the_same_key_never_starts_another()
    {
        using var game = Rig(level: 30);
        var ladder = Ladder(game);
        // Recording has to begin before the claims, or the end would go unseen.
        var ended = PlayerRig.Record<InviteLadderEnded>();
        var clock = game.Driver.Get<IDateTimeProvider>();
        Assert.InRange((ladder.EventEnd - clock.UtcNow).TotalDays, 29.9, 30);

        // Seven friends show five of five, and every step opens; they are claimed in order.
        ladder.SetClaimedInvitations(7);
        // The thresholds are 1, 2, 3 and 5, so seven friends open all four steps.
        Assert.Equal(4, ladder.ClaimableRewards);
        foreach (var step in ladder.Rewards)
        {
            // ClaimReward marks the step and returns what the inventory is to pay; nothing is paid
            // until that is submitted.
            game.Driver.Get<InventoryManager>().Submit(ladder.ClaimReward(step));
        }

        // Claiming the last step does not end the event; the confirmation that follows does.
        Assert.Equal((false, 0), (ladder.EventIsOver, ladder.ClaimableRewards));
        ladder.RewardClaimConfirmed();
        Assert.True(ladder.EventIsOver);
        Assert.True(ladder.EndPublished);
        Assert.Single(ended);
        Assert.False(ladder.ShouldPresent);
        // A repeated confirmation must not publish the end a second time.
        ladder.RewardClaimConfirmed();
        Assert.Single(ended);

        // Long after the rest, the same key still starts nothing.
        Away(game, TimeSpan.FromDays(40).TotalSeconds);
        game.KillAndStart();
        // A new event would have emptied the claims, as the next test shows, so four claims mean
        // that none was started.
        Assert.Equal((4, true), (Ladder(game).ClaimedRewards.Count, Ladder(game).EndPublished));
    }

    [Fact]
    public void A_new_key_starts_an_event_only_after_the_rest_and_referrals_from_before_never_count()
    {
        using var game = Rig(level: 30);
        var ladder = Ladder(game);
        var started = PlayerRig.Record<InviteLadderStarted>();
        // One invitation and one claim are put on record, so that anything carried into the next
        // event would show in its counts.
        ladder.SetClaimedInvitations(1);
        game.Driver.Get<InventoryManager>().Submit(ladder.ClaimReward(ladder.Rewards[0]));
        // This time the event ends by running past its thirty days, with three steps still
        // unclaimed.
        Away(game, TimeSpan.FromDays(30).TotalSeconds + 5);
        Assert.True(ladder.EventIsOver);

        // Ten days of rest after the end: a new key is refused on day 5 and accepted on day 11.
        Away(game, TimeSpan.FromDays(5).TotalSeconds);
        ladder.TryStartingNewEventWithKey("Earlier");
        Assert.Empty(started);
        Away(game, TimeSpan.FromDays(6).TotalSeconds);
        ladder.TryStartingNewEventWithKey("Earlier");
        Assert.Single(started);
        // The argument does not become the key: after a start with "Earlier", EventKey reads
        // "Default". Both counts are back at 0.
        Assert.Equal(("Default", 0, 0), (ladder.EventKey, ladder.InvitedFriends, ladder.ClaimedRewards.Count));
        Assert.False(ladder.EventIsOver);
        Assert.False(ladder.Presented);
    }

    [Fact]
    public void A_new_key_served_while_the_game_runs_starts_the_next_event_at_once_and_the_old_key_never_does()
    {
        // The lambda below captures this variable, so assigning to it later changes what the
        // server serves.
        var served = new InviteLadderConfig();
        using var game = new ShopRig(30, ShopRig.Serving(Scope.InviteLadder, () => served), goesHome: false);
        var ladder = Ladder(game);
        var started = PlayerRig.Record<InviteLadderStarted>();
        Away(game, TimeSpan.FromDays(EventAndRest).TotalSeconds);
        Assert.True(ladder.EventIsOver);
        // The rest is over, but the served key is still that of the ended event, so the notice
        // starts nothing.
        Broker.Publish(new ConfigurationsChanged(new HashSet<Scope> { Scope.InviteLadder }));
        Assert.Empty(started);

        served = new InviteLadderConfig { EventKey = "Spring" };
        // The new key is already served here, yet a notice that names another scope must not make
        // the ladder look at it.
        Broker.Publish(new ConfigurationsChanged(new HashSet<Scope> { Scope.Offers }));
        Assert.Empty(started);
        Broker.Publish(new ConfigurationsChanged(new HashSet<Scope> { Scope.InviteLadder }));
        Assert.Single(started);
        Assert.Equal(("Spring", false), (ladder.EventKey, ladder.EventIsOver));
        // The new event needs a schedule of its own for its end.
        Assert.True(game.Driver.Get<ScheduleManager>().ScheduleExists(InviteLadderManager.ScheduleToken));
    }

    [Fact]
    public void Below_its_level_no_event_starts_until_the_level_is_reached_and_a_kill_after_a_claim_pays_once()
    {
        using var game = Rig(level: 20);
        var ladder = Ladder(game);
        Assert.Null(ladder.EventKey);
        Assert.False(ladder.ShouldEnqueue);

        // Reaching the level starts the event at once, without a restart. The test pins 20 as too
        // low and 28 as enough, not the exact threshold.
        game.Driver.Get<LevelSceneManager>().SetActiveLevel(28);
        Assert.Equal("Default", ladder.EventKey);
        Assert.True(ladder.ShouldEnqueue);
        ladder.SetPresented();
        Assert.False(ladder.ShouldEnqueue);

        // Two friends open the steps at 1 and 2. The first can be claimed once, and the third,
        // which needs 3, is refused.
        ladder.SetClaimedInvitations(2);
        ladder.ClaimReward(ladder.Rewards[0]);
        Assert.Throws<ArgumentException>(() => ladder.ClaimReward(ladder.Rewards[0]));
        Assert.Throws<ArgumentException>(() => ladder.ClaimReward(ladder.Rewards[2]));
        // Just a tenth of a second passes between claim and kill, so the claim has to be stored by
        // then.
        game.Host.Advance(0.1);
        game.KillAndStart();
        Assert.Equal([0], Ladder(game).ClaimedRewards);
        // Of the two open steps one is claimed, which leaves one after the restart.
        Assert.Equal(1, Ladder(game).ClaimableRewards);
        Assert.Equal(2, Ladder(game).InvitedFriends);
        Assert.Throws<ArgumentException>(() => Ladder(game).ClaimReward(Ladder(game).Rewards[0]));
    }

    [Fact]
    public void The_onboarding_is_queued_from_its_level_until_it_has_been_shown_once()
    {
        using var game = Rig(level: 4);
        var onboarding = Onboarding(game);
        Assert.False(onboarding.ShouldEnqueue);
        // Level 4 is too low and 5 is enough, so the onboarding's threshold is exactly 5.
        game.Driver.Get<LevelSceneManager>().SetActiveLevel(5);
        Assert.True(onboarding.ShouldEnqueue);
        onboarding.SetPresented();
        Assert.False(onboarding.ShouldEnqueue);
        Away(game, 20);
        game.KillAndStart();
        Assert.False(Onboarding(game).ShouldEnqueue);
        // Reads the stored flag itself, so the answer above is known to come from the save.
        Assert.True(game.Driver.Get<IDataManager>().Load<InviteOnboardStorage>().Presented);
    }

    // An event's thirty days and the ten of rest after it, and a day more.
    private const int EventAndRest = 41;

    private static InviteLadderManager Ladder(ShopRig game) => game.Driver.Get<InviteLadderManager>();

    private static InviteOnboardManager Onboarding(ShopRig game) => game.Driver.Get<InviteOnboardManager>();

    // The whole game with its server, whose served flags switch friends and both invitations on.
    private static ShopRig Rig(int level) => new(level, goesHome: false);

    /// <summary>
    /// The clock jumps first, and the short advance then lets the game run and notice the new time
    /// before anything is asserted.
    /// </summary>
    private static void Away(ShopRig game, double seconds)
    {
        game.Host.Away(TimeSpan.FromSeconds(seconds));
        game.Host.Advance(0.1);
    }
}
