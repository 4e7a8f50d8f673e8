using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A special item came into being.</summary>
public readonly record struct SpecialItemCreated(SpecialItemCreated.Reason CreationReason, SpecialItem SpecialItem)
{
    /// <summary>Where a special item came from.</summary>
    public enum Reason
    {
        Forming = 0,
        SpecialItemDistribution = 1,

        /// <summary>One of the two breakers that merged into a plus-plus combo, released again.</summary>
        PlusPlusComboRecreate = 2,
        PlusPlusComboNew = 3,
        ColorBombCombo = 4,
    }
}

/// <summary>A new special item has finished its creation animation.</summary>
public readonly record struct SpecialItemCreateAnimationFinished(
    SpecialItemCreated.Reason CreationReason, SpecialItem SpecialItem);

/// <summary>Two special items are about to merge.</summary>
public readonly record struct ComboCreated(Combo Combo, ObjectIDs ObjectID);

/// <summary>A combo has begun its merge.</summary>
public readonly record struct ComboStartedEvent(DamageType Type, SpecialItem MainSpecialItem, SpecialItem SecondSpecialItem);

/// <summary>Asks the win-streak popup to bring an item to a world position and then complete the source.</summary>
public readonly record struct ConsecutiveItemAnimationRequest(
    SIDistributable SiDistributable,
    Vector2 Position,
    TaskCompletionSource CompletionSource,
    CancellationToken CancellationToken);

/// <summary>A colour bomb at this world position has sent off one bridge.</summary>
public readonly record struct ColorBombBridgeStarting(Vector2 Source);

/// <summary>Asks the one-hour event to show rewards at a world position, or to hold or release its display.</summary>
public readonly record struct OneHourRewardAppearRequest(int Increase, Vector2 Source, bool ShouldLock);
