using Kelbrine.Config;

namespace Kelbrine.Meta.BattlePass;

/// <summary>What a row of the reward track shows.</summary>
public enum BattlePassRewardTrackRowType
{
    Header = 0,
    Divider = 1,
    Rewards = 2,
    Bank = 3,
}

/// <summary>The flags of a reward's state.</summary>
public static class BattlePassRewardTrackRewardStateUtils
{
    public static bool IsFree(BattlePassRewardTrackRewardState state) => (state & BattlePassRewardTrackRewardState.Free) != 0;

    public static bool IsPremium(BattlePassRewardTrackRewardState state) =>
        (state & BattlePassRewardTrackRewardState.Premium) != 0;

    /// <summary>Collected: no longer claimable, and claimed.</summary>
    public static BattlePassRewardTrackRewardState Claim(BattlePassRewardTrackRewardState state) =>
        (state & ~(BattlePassRewardTrackRewardState.Claimable | BattlePassRewardTrackRewardState.Claimed))
        | BattlePassRewardTrackRewardState.Claimed;

    /// <summary>Reached, and not behind the premium lock.</summary>
    public static bool IsClaimable(BattlePassRewardTrackRewardState state) =>
        (state & (BattlePassRewardTrackRewardState.Claimable | BattlePassRewardTrackRewardState.Locked))
        == BattlePassRewardTrackRewardState.Claimable;
}

/// <summary>
/// The rows of the track: a header, then a divider before every stage and after the last, the stages between them, and
/// the bank at the end. The stage of reward index r sits at data index 2r + 2.
/// </summary>
public static class BattlePassRewardTrackUtils
{
    public static int GetNumberOfCells(int numberOfStages) => (2 * numberOfStages) + 3;

    public static BattlePassRewardTrackRowType GetRowTypeByDataIndex(int numberOfCells, int dataIndex) =>
        dataIndex % 2 == 1 ? BattlePassRewardTrackRowType.Divider
        : dataIndex == 0 ? BattlePassRewardTrackRowType.Header
        : dataIndex + 1 == numberOfCells ? BattlePassRewardTrackRowType.Bank
        : BattlePassRewardTrackRowType.Rewards;

    public static bool IsRewardIndex(int numberOfCells, int dataIndex) =>
        dataIndex >= 1 && dataIndex % 2 == 0 && dataIndex < numberOfCells - 1;

    /// <summary>The bank's row gives one past the last stage, which the stages reject when it is used.</summary>
    public static int GetRewardIndexByDataIndex(int dataIndex) => dataIndex % 2 == 1 || dataIndex == 0
        ? throw new BattlePassRewardTrackInvalidRewardIndexException(dataIndex)
        : (dataIndex / 2) - 1;

    public static int GetDataIndexByRewardIndex(int rewardIndex) => (2 * rewardIndex) + 2;

    /// <summary>Two past the bank's row, which brings the list to its end.</summary>
    public static int GetBonusBankScrollIndex(BattlePassRewardTrackScrollConfig config) => (2 * config.Stages.Count) + 4;

    public static bool IsBattlePassGoldBank(ResourceType resourceType) => resourceType == ResourceType.BattlePassGoldBank;
}

/// <summary>Asked for the stage of a row that holds none.</summary>
public sealed class BattlePassRewardTrackInvalidRewardIndexException(int dataIndex)
    : Exception($"invalid data index to retrieve reward index: data index {dataIndex}")
{
    public int DataIndex { get; } = dataIndex;
}

/// <summary>What the track plays when the player comes back with progress: from the stage last seen to the one now.</summary>
public sealed class BattlePassScrollAnimationConfig(
    int startRewardIndex,
    int endRewardIndex,
    int initialTickets,
    int finalTickets,
    int initialBonusBankCoins,
    int finalBonusBankCoins,
    Vector2 animationWorldPosition)
{
    public int StartRewardIndex { get; } = startRewardIndex;

    public int EndRewardIndex { get; } = endRewardIndex;

    public int InitialTickets { get; } = initialTickets;

    public int FinalTickets { get; } = finalTickets;

    public int InitialBonusBankCoins { get; } = initialBonusBankCoins;

    public int FinalBonusBankCoins { get; } = finalBonusBankCoins;

    /// <summary>While the track scrolls, the stages' bars fill up to where this point lies.</summary>
    public Vector2 AnimationWorldPosition { get; } = animationWorldPosition;
}

/// <summary>
/// Everything the rows show, shared by all of them. The history lists are the current lists of the configuration
/// shown before, not copies, so that each state is animated into once and then remembered.
/// </summary>
public sealed class BattlePassRewardTrackScrollConfig
{
    public BattlePassRewardTrackScrollConfig(
        IReadOnlyList<BattlePassStage> stages,
        List<BattlePassRewardTrackRewardState> freeStates,
        List<BattlePassRewardTrackRewardState> premiumStates,
        int maxStageUnlocked,
        bool isPremium,
        int bonusBankCoins,
        int bonusBankMaxCoins,
        int bonusBankTicketsPerBucket,
        int bonusBankBucketCoinsReward,
        BattlePassScrollAnimationConfig? animationConfig,
        BattlePassRewardTrackScrollConfig? lastConfig)
    {
        (Stages, FreeStates, PremiumStates, MaxStageUnlocked, IsPremium) =
            (stages, freeStates, premiumStates, maxStageUnlocked, isPremium);
        (BonusBankCoins, BonusBankMaxCoins, BonusBankTicketsPerBucket, BonusBankBucketCoinsReward, AnimationConfig) =
            (bonusBankCoins, bonusBankMaxCoins, bonusBankTicketsPerBucket, bonusBankBucketCoinsReward, animationConfig);
        FreeStatesHistory = lastConfig?.FreeStates ?? FreeStates;
        PremiumStatesHistory = lastConfig?.PremiumStates ?? PremiumStates;
    }

    public BattlePassScrollAnimationConfig? AnimationConfig { get; }

    public IReadOnlyList<BattlePassStage> Stages { get; }

    public List<BattlePassRewardTrackRewardState> FreeStates { get; }

    public List<BattlePassRewardTrackRewardState> PremiumStates { get; }

    public List<BattlePassRewardTrackRewardState> FreeStatesHistory { get; set; }

    public List<BattlePassRewardTrackRewardState> PremiumStatesHistory { get; set; }

    public int MaxStageUnlocked { get; }

    public bool IsPremium { get; }

    public int BonusBankCoins { get; }

    public int BonusBankMaxCoins { get; }

    public int BonusBankTicketsPerBucket { get; }

    public int BonusBankBucketCoinsReward { get; }
}

/// <summary>A row of the track, reused by the list for other rows as it scrolls.</summary>
public abstract class BattlePassRewardTrackRow : Node
{
    /// <summary>The pictures of the rows that only the ends of the track show, with the sizes at which they stand.</summary>
    public static IEnumerable<(string Key, Vector2 Size)> Pictures =>
    [
        ("battlepass/track-header", new Vector2(640, 120)),
        ("battlepass/stage", new Vector2(96)),
        ("battlepass/stage-free", new Vector2(96)),
        ("battlepass/bank-card", new Vector2(624, 276)),
        ("battlepass/bank-empty", new Vector2(200, 186)),
        ("battlepass/bank-half", new Vector2(200, 186)),
        ("battlepass/bank-full", new Vector2(200, 186)),
    ];

    public abstract void Setup(BattlePassRewardTrackScrollConfig scrollConfig, int indexInScroll, CancellationToken cancellationToken);

    /// <summary>Stops the row's animations before it is set up again.</summary>
    public abstract void Dispose();
}

/// <summary>A free reward was tapped; answered true when it was claimed.</summary>
public sealed record BattlePassFreeRewardClicked(int RewardIndex, Node CellTransform);

/// <summary>A premium reward was tapped; answered true when it was claimed.</summary>
public sealed record BattlePassPremiumRewardClicked(int RewardIndex, Node CellTransform);

/// <summary>A bucket of the bank has filled.</summary>
public sealed record BattlePassBankUpdated(int Coins, int MaxCoins);

/// <summary>
/// Questions that one party answers at once, such as the track asking the open popup to claim a reward. Without an
/// answerer the answer is no.
/// </summary>
public static class BattlePassRequests
{
    public static IDisposable Answer<TRequest>(Func<TRequest, bool> handler) => Channel<TRequest>.Set(handler);

    public static bool Ask<TRequest>(TRequest request) => Channel<TRequest>.Handler?.Invoke(request) ?? false;

    private static class Channel<TRequest>
    {
        public static Func<TRequest, bool>? Handler { get; private set; }

        public static IDisposable Set(Func<TRequest, bool> handler)
        {
            Handler = handler;
            return new Release(() =>
            {
                if (Handler == handler)
                {
                    Handler = null;
                }
            });
        }
    }

    private sealed class Release(Action release) : IDisposable
    {
        public void Dispose() => release();
    }
}
