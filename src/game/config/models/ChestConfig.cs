/*
 * The chest table lives here in two roles: Default is the built-in table, and the same class is
 * the shape that a fetched table is read into. ConfigurationManager registers Default as the
 * fallback of the Chest scope, so a caller gets one whole table or the other, not a mixture.
 * Whoever holds a reward with a chest id takes it to GetChest on the table in force and reads the
 * rewards of the row found. Rows are joined to rewards by id alone; their place in the list and
 * their label play no part.
 */
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.Config;

/// <summary>What every chest holds. A chest reward carries the id of its row as its amount.</summary>
public sealed class ChestConfig
{
    /// <summary>
    /// Built once and shared by everyone who falls back to it, so its lists must not be changed at
    /// run time. Ids are keys, not positions: 42 stands between 14 and 15. Rows 42 and 15 hold the
    /// same rewards under two ids, so a change to one leaves the other as it was. The scale of an
    /// amount depends on its kind: the Unlimited ones run from 900 to 21600 here, boosters from 1
    /// to 12, coins from 100 to 2000. Do not carry an amount over from one kind to another. A new
    /// row needs an id that is not yet taken.
    /// </summary>
    public static ChestConfig Default { get; } = new()
    {
        ChestList =
        [
            Chest(1, "Cube Milestone Bronze", new(BoosterHorizontal, 1), new(BoosterVertical, 1)),
            Chest(2, "Cube Milestone Silver", new(BoosterHorizontal, 1), new(BoosterVertical, 1), new(BoosterHammer, 1),
                new(BoosterShuffle, 1)),
            Chest(3, "Cube Milestone Gold", new(UnlimitedLife, 7200), new(BoosterHorizontal, 2), new(BoosterVertical, 2),
                new(BoosterHammer, 2), new(BoosterShuffle, 2)),
            Chest(4, "PB Milestone Bronze", new(BoosterHammer, 1), new(BoosterShuffle, 1)),
            Chest(5, "PB Milestone Silver", new(BoosterHorizontal, 1), new(BoosterVertical, 1)),
            Chest(6, "PB Milestone Gold", new(UnlimitedLife, 3600), new(BoosterHammer, 1), new(BoosterHorizontal, 1),
                new(BoosterVertical, 1), new(BoosterShuffle, 1)),
            Chest(7, "Tournament Gold", new(UnlimitedLife, 10800), new(BoosterHammer, 1), new(BoosterHorizontal, 1),
                new(BoosterVertical, 1), new(BoosterShuffle, 1), new(PreLevelColorBomb, 3), new(PreLevelBomb, 3),
                new(PreLevelLineBreaker, 3)),
            Chest(8, "Tournament Silver", new(UnlimitedLife, 7200), new(BoosterHammer, 1), new(BoosterShuffle, 1),
                new(PreLevelColorBomb, 2), new(PreLevelBomb, 2), new(PreLevelLineBreaker, 2)),
            Chest(9, "Tournament Bronze", new(UnlimitedLife, 3600), new(PreLevelColorBomb, 2), new(PreLevelBomb, 2),
                new(PreLevelLineBreaker, 2)),
            Chest(10, "Tournament Woody", new(BoosterHammer, 1), new(BoosterHorizontal, 1), new(BoosterVertical, 1),
                new(BoosterShuffle, 1)),
            Chest(11, "Beat X Gold", new(UnlimitedLife, 3600), new(BoosterHammer, 1), new(BoosterHorizontal, 1),
                new(BoosterVertical, 1), new(BoosterShuffle, 1), new(PreLevelLineBreaker, 1), new(PreLevelBomb, 1),
                new(PreLevelColorBomb, 1)),
            Chest(12, "Beat X Silver", new(UnlimitedLife, 1800), new(BoosterHammer, 1), new(PreLevelLineBreaker, 1),
                new(PreLevelBomb, 1), new(PreLevelColorBomb, 1)),
            Chest(13, "Beat X Bronze", new(BoosterHammer, 1), new(PreLevelLineBreaker, 1), new(PreLevelBomb, 1)),
            Chest(14, "Story Complete Ep 1", new(Coin, 200), new(PreLevelLineBreaker, 1), new(PreLevelBomb, 1),
                new(PreLevelColorBomb, 1)),
            Chest(42, "Story Complete Eps 2-3", new(Coin, 200), new(BoosterHammer, 1), new(BoosterHorizontal, 1),
                new(BoosterVertical, 1), new(BoosterShuffle, 1), new(PreLevelLineBreaker, 1), new(PreLevelBomb, 1),
                new(PreLevelColorBomb, 1)),
            Chest(15, "Story Complete Else", new(Coin, 200), new(BoosterHammer, 1), new(BoosterHorizontal, 1),
                new(BoosterVertical, 1), new(BoosterShuffle, 1), new(PreLevelLineBreaker, 1), new(PreLevelBomb, 1),
                new(PreLevelColorBomb, 1)),
            Chest(16, "One Hour Tournament", new(BoosterHammer, 1), new(BoosterShuffle, 1), new(PreLevelLineBreaker, 1),
                new(PreLevelBomb, 1), new(PreLevelColorBomb, 1)),
            Chest(17, "BattlePass Free 1", new(UnlimitedLife, 900), new(PreLevelLineBreaker, 1)),
            Chest(18, "BattlePass Premium 1", new(UnlimitedPreLevelBomb, 900), new(BoosterHammer, 1), new(Coin, 200)),
            Chest(19, "BattlePass Free 2", new(PreLevelColorBomb, 1), new(PreLevelLineBreaker, 1), new(BoosterShuffle, 1)),
            Chest(20, "BattlePass Premium 2", new(PreLevelLineBreaker, 2), new(PreLevelBomb, 2), new(PreLevelColorBomb, 2),
                new(BoosterHammer, 1), new(Coin, 200)),
            Chest(21, "BattlePass Free 3", new(PreLevelBomb, 1), new(BoosterHorizontal, 1)),
            Chest(22, "BattlePass Premium 3", new(UnlimitedLife, 3600), new(PreLevelLineBreaker, 2), new(BoosterVertical, 2),
                new(Coin, 300)),
            Chest(23, "BattlePass Free 4", new(BoosterVertical, 1), new(PreLevelLineBreaker, 1), new(PreLevelBomb, 1)),
            Chest(24, "BattlePass Premium 4", new(BoosterShuffle, 2), new(PreLevelColorBomb, 2), new(PreLevelBomb, 2),
                new(BoosterHorizontal, 2), new(Coin, 400)),
            Chest(25, "BattlePass Free 5", new(UnlimitedLife, 1800), new(BoosterHammer, 1), new(PreLevelColorBomb, 1)),
            Chest(26, "BattlePass Premium 5", new(UnlimitedPreLevelBomb, 1800), new(UnlimitedPreLevelLineBreaker, 1800),
                new(BoosterHammer, 3), new(Coin, 400)),
            Chest(27, "BattlePass Free 6", new(BoosterShuffle, 3), new(PreLevelBomb, 3), new(PreLevelLineBreaker, 3),
                new(PreLevelColorBomb, 3)),
            Chest(28, "BattlePass Premium 6", new(UnlimitedLife, 3600), new(UnlimitedPreLevelBomb, 3600),
                new(UnlimitedPreLevelLineBreaker, 3600), new(UnlimitedPreLevelColorBomb, 3600), new(BoosterHammer, 5),
                new(Coin, 1000)),
            Chest(29, "Invite Ladder 1", new(Coin, 200), new(PreLevelBomb, 2)),
            Chest(30, "Invite Ladder 2", new(Coin, 300), new(PreLevelLineBreaker, 2), new(PreLevelBomb, 2),
                new(PreLevelColorBomb, 2)),
            Chest(31, "Invite Ladder 3", new(Coin, 500), new(BoosterHammer, 1), new(BoosterHorizontal, 1),
                new(BoosterVertical, 1), new(BoosterShuffle, 1)),
            Chest(32, "Invite Ladder 4", new(Coin, 2000), new(UnlimitedLife, 21600), new(UnlimitedPreLevelLineBreaker, 21600),
                new(UnlimitedPreLevelBomb, 21600), new(UnlimitedPreLevelColorBomb, 21600), new(BoosterHammer, 2),
                new(BoosterHorizontal, 2), new(BoosterVertical, 2), new(BoosterShuffle, 2)),
            Chest(33, "Offer Ladder 1", new(Coin, 100), new(PreLevelBomb, 1), new(PreLevelLineBreaker, 1),
                new(PreLevelColorBomb, 1)),
            Chest(34, "Offer Ladder 2", new(Coin, 200), new(PreLevelBomb, 2), new(PreLevelLineBreaker, 2),
                new(PreLevelColorBomb, 2)),
            Chest(35, "Offer Ladder 3", new(BoosterHammer, 1), new(BoosterVertical, 1), new(BoosterHorizontal, 1),
                new(BoosterShuffle, 1)),
            Chest(36, "Offer Ladder 4", new(PreLevelBomb, 1), new(PreLevelLineBreaker, 1), new(PreLevelColorBomb, 1),
                new(BoosterShuffle, 1)),
            Chest(37, "Offer Ladder 5", new(Coin, 500), new(PreLevelBomb, 3), new(PreLevelLineBreaker, 3),
                new(PreLevelColorBomb, 3)),
            Chest(38, "Offer Ladder 6", new(BoosterHammer, 12), new(BoosterVertical, 12), new(BoosterHorizontal, 12),
                new(BoosterShuffle, 12)),
            Chest(39, "Daily Challenges 1", new(Coin, 1000), new(PreLevelLineBreaker, 3), new(PreLevelBomb, 3),
                new(BoosterHammer, 1), new(BoosterVertical, 1), new(BoosterShuffle, 1), new(UnlimitedLife, 7200)),
            Chest(40, "Daily Challenges 2", new(Coin, 500), new(PreLevelLineBreaker, 2), new(PreLevelBomb, 2),
                new(PreLevelColorBomb, 2), new(BoosterHammer, 1), new(BoosterHorizontal, 1), new(BoosterShuffle, 1),
                new(UnlimitedLife, 7200)),
            Chest(41, "Daily Challenges 3", new(Coin, 500), new(PreLevelLineBreaker, 3), new(PreLevelBomb, 2),
                new(BoosterHammer, 2), new(BoosterHorizontal, 2), new(BoosterVertical, 2), new(BoosterShuffle, 2),
                new(UnlimitedLife, 3600)),
        ],
    };

    /// <summary>
    /// Has no initialiser, so it stays null when a fetched document lacks the key. The built-in
    /// rows do not step in then, and each lookup on that table gives null.
    /// </summary>
    public List<ChestData>? ChestList { get; init; }

    /// <summary>
    /// Searches from the top, so the first row wins if an id occurs twice. The result is null for
    /// an unknown id as well as for a missing list, and callers have to allow for both. On the
    /// built-in table, 42 finds the row "Story Complete Eps 2-3", although it is the fifteenth, and
    /// 43 finds nothing.
    /// </summary>
    public ChestData? GetChest(int chestId) => ChestList?.Find(chest => chest.Id == chestId);

    /// <summary>
    /// Lets a row be written as one call: the trailing arguments are gathered into a new list for
    /// that row, in the order written. That parameter type is also what lets each reward be a bare
    /// new(kind, amount).
    /// </summary>
    private static ChestData Chest(int id, string devComment, params List<ResourceData> rewards) =>
        new() { Id = id, DevComment = devComment, Rewards = rewards };
}

/// <summary>A numbered bundle of rewards.</summary>
public sealed class ChestData
{
    /// <summary>
    /// The number that chest rewards carry as their amount. Renumbering a row cuts off the rewards
    /// that point to it, or hands them another chest. Nothing here checks that ids are unique, and
    /// a row read without one has 0.
    /// </summary>
    public int Id { get; init; }

    /// <summary>A label for whoever edits the table. Players never see it.</summary>
    public string? DevComment { get; init; }

    /// <summary>
    /// Starts as an empty list, so a row whose document leaves out the key can still be walked and
    /// simply gives nothing.
    /// </summary>
    public List<ResourceData> Rewards { get; init; } = [];
}
