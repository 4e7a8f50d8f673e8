namespace Kelbrine.Config;

/// <summary>The level at which the battle pass opens.</summary>
public sealed class BattlePassConfig : CamelCaseConfig
{
    public static BattlePassConfig Default { get; } = new();

    public int UnlocksAtLevel { get; init; } = 39;
}

/// <summary>The level at which the player is first asked to invite friends.</summary>
public sealed class InviteOnboardConfig : CamelCaseConfig
{
    public static InviteOnboardConfig Default { get; } = new();

    public int UnlocksAtLevel { get; init; } = 5;
}

/// <summary>The level at which the offer ladder opens.</summary>
public sealed class OfferLadderConfig : CamelCaseConfig
{
    public static OfferLadderConfig Default { get; } = new();

    public int UnlocksAtLevel { get; init; } = 15;
}

/// <summary>When an invite ladder may run.</summary>
public sealed class InviteLadderConfig
{
    public static InviteLadderConfig Default { get; } = new();

    /// <summary>A new key allows a new event at once.</summary>
    public string EventKey { get; init; } = "Default";

    public int UnlocksAtLevel { get; init; } = 28;
    public int DaysToRepeat { get; init; } = 10;
}
