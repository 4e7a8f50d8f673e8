using Kelbrine.Gameplay;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>What one feature would lose if the level were given up now.</summary>
/// <param name="Icon">Drawn crossed out in the warning, with the amount under it when there is one.</param>
/// <param name="LossKey">The text of the loss in the warning's sentence; without one the loss is only drawn.</param>
/// <param name="IsEventProgress">False for what the quit popup already names by itself: the wins in a row.</param>
/// <param name="WithinReach">
/// Set when the level has gathered enough to claim the feature's reward. Its picture and the end of its text's key then
/// take the place of the whole list.
/// </param>
public sealed record Stake(
    Node Icon, string? LossKey, int Amount = 0, bool IsEventProgress = true, RewardWithinReach? WithinReach = null);

/// <summary>A reward that the level has already earned: a picture of it, and the end of the key of the text that says so.</summary>
public sealed record RewardWithinReach(Node Picture, string KeySuffix);

/// <summary>
/// A feature that has something at stake while a level is played. Register it <c>As&lt;ILevelStake&gt;()</c> in the feature's
/// module; the warning lists the stakes by <see cref="Priority"/>, the lowest first.
/// </summary>
public interface ILevelStake
{
    /// <summary>Its place in the warning; the list in the architecture page names those in use.</summary>
    int Priority { get; }

    /// <summary>Null when giving up now would cost the feature nothing.</summary>
    /// <param name="loss">What the board has gathered for the features; null before the board has said.</param>
    Stake? Assess(BoardProgressLoss? loss);
}

/// <summary>What giving up a level now would cost besides the life, feature by feature.</summary>
public sealed record Stakes(IReadOnlyList<Stake> Items)
{
    public bool HasEventProgress => Items.Any(stake => stake.IsEventProgress);

    public bool IsAnything => Items.Count > 0;

    public string Sentence =>
        BoardProgressLossHelper.GetProgressLossText(Items.Select(stake => stake.LossKey).OfType<string>());

    /// <summary>The first reward that the level has already earned, if any.</summary>
    public RewardWithinReach? WithinReach => Items.Select(stake => stake.WithinReach).FirstOrDefault(reach => reach is not null);
}

/// <summary>Asks every feature what it has at stake.</summary>
public sealed class StakesAssessor(IEnumerable<ILevelStake> features)
{
    private readonly ILevelStake[] _features = [.. features.OrderBy(feature => feature.Priority)];

    public Stakes Assess(BoardProgressLoss? loss) => new([.. _features.Select(feature => feature.Assess(loss)).OfType<Stake>()]);
}
