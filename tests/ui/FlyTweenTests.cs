/*
 * Checks the flights that carry rewards across the screen, from the call to `FlyTween` to the
 * completion callback. `Families` builds the data for each kind of flight, and the theories take
 * their cases from it by name. A flight starts with the call, moves as the host's clock advances,
 * and is found in the stage by the type name of its view. Completion matters most here: a flight
 * must call back exactly once, whether it lands, is cancelled, fails to start or loses its parent.
 */
using Kelbrine.Config;
using Kelbrine.Meta.DailyDeals;
using Kelbrine.Meta.Milestones;
using Kelbrine.Meta.Twist;
using Kelbrine.Services;

namespace Kelbrine.UI.Tests;

public sealed class FlyTweenTests : UiTest
{
    private static readonly Vector2 From = new(1, -3);
    private static readonly Vector2 To = new(-2, 8);
    private static readonly ResourceData Coins = new(ResourceType.Coin, 5);

    private static readonly MilestoneProgressData Progress =
        new() { CollectedObjectId = TargetObject.CubeRed, Amount = 5, LevelMultiplier = 1, RewardMultiplier = 2 };

    /// <summary>
    /// The key is also the start of the view's type name, by which tests find the view, so the two
    /// must match. The factory takes the item to carry, which some kinds ignore, and the completion
    /// callback.
    /// </summary>
    private static readonly Dictionary<string, Func<Node, Action, FlyTweenData>> Families = new()
    {
        ["Coin"] = (_, done) => new CoinFlyTweenData(From, To, Coins, null, true, done),
        ["Inventory"] = (_, done) => new InventoryFlyTweenData(From, To, Coins, false, done),
        ["Star"] = (item, done) => new StarFlyTweenData(From, To, new(ResourceType.Star, 1), item.Parent, done),
        ["LifeReward"] = (_, done) => new LifeRewardFlyTweenData(From, To, null, 1, done),
        ["BoosterClaim"] = (_, done) =>
            new BoosterClaimFlyTweenData(From, To, null, 8, 0, done, new(ResourceType.UnlimitedLife, 60)),
        ["EventProgress"] = (_, done) => new EventProgressFlyTweenData(From, To, Progress, done),
        ["ChampionsTrophy"] = (_, done) => new ChampionsTrophyFlyTweenData(From, To, done),
        ["Courier"] = (item, done) => new CourierFlyTweenData(From, To, item, done),
        ["EventReward"] = (item, done) => new EventRewardFlyTweenData(From, To, item, done),
        ["SuperColorTwist"] = (item, done) => new SuperColorTwistFlyTweenData(From, To, item, done),
        ["BattlePassClaim"] = (item, done) => new BattlePassClaimFlyTweenData(From, From, item, 0, 1, done),
        ["OfferLadderClaim"] = (item, done) => new OfferLadderClaimFlyTweenData(From, From, item, 4, 5, done),
        ["DailyDealsClaim"] = (item, done) => new DailyDealsClaimFlyTweenData(From, From, item, done),
    };

    public static TheoryData<string> FamilyNames => [.. Families.Keys];

    private FlyTweenManager Flights => Get<FlyTweenManager>();

    [Theory]
    [MemberData(nameof(FamilyNames))]
    public void A_flight_completes_once_near_its_target_and_a_cancelled_one_leaves_its_view_clean(string family)
    {
        var completions = 0;
        var data = Families[family](Ui.Show(new Node("Item")), () => completions++);
        var cancelled = Flights.FlyTween(data);
        var view = Stage.Root.Subtree().Single(node => node.GetType().Name == $"{family}FlyTweenView");
        // Remembers the view's order and its own parts, without the carried item, to compare with
        // after the cancel and on the next flight.
        var (order, parts) = (view.SortingOrder, view.Children.Count(child => child.Name != "Item"));
        Host.Advance(0.4);
        // A scene change cancels the flight in mid-air. The callback must still come, and the view
        // must be put away with the item gone and its own parts in place.
        Broker.Publish(new SceneChangeStarting("a", "b"));
        Assert.True(Host.Run(cancelled.WasCancelled()));
        Assert.Equal((1, false, parts), (completions, view.IsLive, view.Children.Count));

        var contact = Vector2.Zero;
        // The second flight must use the same view object again, which is why `view` is not looked
        // up anew. The callback notes where the view is at the moment of completion.
        var flight = Flights.FlyTween(
            Families[family](Ui.Show(new Node("Item")), () => (completions, contact) = (completions + 1, view.WorldPosition)));
        Host.Advance(0.15);
        // Catches leftovers of the cancelled flight, such as a faded view or a changed order.
        Assert.True(view is { IsLive: true, Alpha: > 0.9f } && view.SortingOrder == order);
        Host.Run(flight, 2);
        Assert.Equal((2, false), (completions, Flights.IsThereAnyTweenRunning));
        // Landing within 1.5 units of the target is enough.
        Assert.True(data.ToPoint == From || Vector2.Distance(contact, To) < 1.5f, $"contact at {contact}");
    }

    /// <summary>
    /// The trophy is measured 0.6 seconds later than the others; each then gets 0.2 seconds to go
    /// from full size to three quarters.
    /// </summary>
    [Theory]
    [InlineData("Inventory", 0.1, 0.3)]
    [InlineData("Courier", 0.1, 0.3)]
    [InlineData("SuperColorTwist", 0.1, 0.3)]
    [InlineData("ChampionsTrophy", 0.7, 0.9)]
    public void A_flying_picture_shrinks_to_three_quarters_a_fifth_of_the_way(string family, double before, double after)
    {
        Flights.FlyTween(Families[family](Ui.Show(new Node("Item")), () => { }));
        var view = Stage.Root.Subtree().Single(node => node.GetType().Name == $"{family}FlyTweenView");
        Host.Advance(before);
        Assert.Equal(1, view.Scale.X, 0.01f);
        Host.Advance(after - before);
        Assert.Equal(0.75f, view.Scale.X, 0.01f);
    }

    [Fact]
    public void A_couriers_item_is_halved_within_the_first_fifth_of_the_flight()
    {
        var item = Ui.Show(new Node("Item") { Size = new(100, 100) });
        Flights.FlyTween(new CourierFlyTweenData(From, To, item));
        Host.Advance(0.15);
        Assert.Equal(0.5f, item.Scale.X, 0.01f);
    }

    [Fact]
    public void A_flight_that_cannot_start_still_completes_and_is_not_waited_for()
    {
        var completions = 0;
        var flight = Flights.FlyTween(
            new BoosterClaimFlyTweenData(From, To, null, ResourceType.Coin.AsBoosterIndex(), 0, () => completions++));
        // The call above returns normally, and the error comes out only when the flight is waited
        // for. By then the callback has run once and the manager counts no flight as running, so
        // nothing that waits for flights can hang.
        Assert.Throws<IndexOutOfRangeException>(() => Host.Run(flight));
        Assert.Equal((1, false), (completions, Flights.IsThereAnyTweenRunning));
    }

    [Fact]
    public void A_flight_ends_when_the_popup_that_it_flies_in_goes_away()
    {
        var (parent, completions) = (Ui.Show(new Node()), 0);
        var flight = Flights.FlyTween(new CoinFlyTweenData(From, To, Coins, parent, false, () => completions++));
        parent.DestroyNow();
        // The time allowed is short, so the flight has to end with its parent rather than run its
        // course.
        Host.Run(flight, 0.1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_rewards_of_one_claim_rise_in_centred_rows_of_four()
    {
        var items = Enumerable.Range(0, 5).Select(_ => Ui.Container.Add(new Node().Inactive())).ToList();
        // The flights are not waited for and the clock does not move: the places are read as they
        // are right after the start.
        items.ForEach(
            item => Flights.FlyTween(new BattlePassClaimFlyTweenData(default, default, item, items.IndexOf(item), 5)).Forget());
        // Items stand 128 apart around the middle, in hundredths of a world unit. Four of them
        // start at -1.5 x 128 = -192, and the fifth is alone in its row and so stands at 0.
        Assert.Equal([-192, -64, 64, 192, 0], items.Select(item => MathF.Round(item.WorldPosition.X * 100)));
    }
}
