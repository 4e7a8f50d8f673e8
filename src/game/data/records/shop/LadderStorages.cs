namespace Kelbrine.Data;

/// <summary>The player's way up the offer ladder.</summary>
public sealed class OfferLadderStorage : SaveRecord
{
    public bool IsUnlocked { get; set; }

    /// <summary>The steps taken in this run.</summary>
    public int Level { get; set; }

    public string? LadderConfigKey { get; set; }

    /// <summary>None until the first run has started.</summary>
    public DateTime? EndDate { get; set; }
}

/// <summary>The player's way up the last invite ladder.</summary>
public sealed class InviteLadderStorage : SaveRecord
{
    /// <summary>The friends counted in the current event.</summary>
    public int InvitedFriends { get; set; }

    public string? LadderConfigKey { get; set; }
    public string? EventKey { get; set; }
    public List<int> ClaimedRewards { get; set; } = [];
    public DateTime EventStart { get; set; }
    public DateTime EventEnd { get; set; }
    public bool Presented { get; set; }
    public bool EndPublished { get; set; }

    /// <summary>How many friends had been invited when the popup was last shown.</summary>
    public int LastProgressState { get; set; }
}

/// <summary>Whether the player has been shown how to invite friends.</summary>
public sealed class InviteOnboardStorage : SaveRecord
{
    public bool Presented { get; set; }
}
