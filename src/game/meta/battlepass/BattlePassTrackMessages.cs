using Kelbrine.Config;

namespace Kelbrine.Meta.BattlePass;

/// <summary>How one reward of the track stands.</summary>
[Flags]
public enum BattlePassRewardTrackRewardState
{
    None = 0,
    Free = 2,
    Premium = 4,
    Locked = 8,
    Claimed = 16,
    Claimable = 32,
}

/// <summary>The popup asks the track to play the arrival of one reward.</summary>
public sealed record BattlePassScrollSingleRewardAnimation(
    int IndexToAnimate, int DurationMilliseconds, int StartDelayMilliseconds, Ease Ease);

/// <summary>The popup asks the divider of the track to open.</summary>
public sealed record BattlePassShowBarOpenAnimation(int DurationMilliseconds, int DelayStartMilliseconds);

/// <summary>The popup asks the divider of the track to close.</summary>
public sealed record BattlePassShowBarCloseAnimation(int DurationMilliseconds, int DelayStartMilliseconds);

/// <summary>A reward of the track asks the popup to explain it.</summary>
public sealed record BattlePassShowTooltip(
    Vector2 WorldPosition,
    int RewardIndex,
    ResourceData Reward,
    BattlePassRewardTrackRewardState State,
    CancellationToken CancellationToken);

/// <summary>The bank asks the popup to explain it.</summary>
public sealed record BattlePassShowBankTooltip(Vector2 WorldPosition, CancellationToken CancellationToken);
