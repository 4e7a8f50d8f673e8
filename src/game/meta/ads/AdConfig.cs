using Kelbrine.Config;

namespace Kelbrine.Meta.Ads;

/// <summary>Who is offered rewarded ads, where, and for what.</summary>
public sealed class AdConfig : CamelCaseConfig
{
    /// <summary>The moments at which an ad is offered.</summary>
    public enum AdPlacement
    {
        OutOfLives,
        OutOfMoves,
    }

    public static AdConfig Default { get; } = new();

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.Ad, Default, Order: 200);

    public string? Mediation { get; init; }

    /// <summary>A player who paid within this many days sees no ads.</summary>
    public int PaymentDaysCooldown { get; init; } = 360;

    public AdsPlacementConfig OutOfLivesPlacement { get; init; } = new() { RewardAmount = 1 };
    public AdsPlacementConfig OutOfMovesPlacement { get; init; } =
        new() { UnlocksAtLevel = 64, MinutesCooldown = 60, RewardAmount = 2 };

    public AdsPlacementConfig GetAdsPlacementConfig(AdPlacement placement) => placement switch
    {
        AdPlacement.OutOfLives => OutOfLivesPlacement,
        AdPlacement.OutOfMoves => OutOfMovesPlacement,
        _ => throw new ArgumentOutOfRangeException(nameof(placement), placement, null),
    };
}

/// <summary>The rules of one ad placement.</summary>
public sealed class AdsPlacementConfig : CamelCaseConfig
{
    public int UnlocksAtLevel { get; init; }
    public long MinutesCooldown { get; init; }
    public int RewardAmount { get; init; }
}
