using Kelbrine.Config;
using Kelbrine.Economy;

namespace Kelbrine.Gameplay;

/// <summary>
/// How the last level ended, and what of it the main menu has yet to show. It is not saved; the gains behind it are.
/// </summary>
public sealed class LevelResultData(bool isLevelWin, int eventRewardMultiplier)
{
    private readonly Dictionary<Type, object> _progress = [];

    public bool IsLevelWin => isLevelWin;
    public int EventRewardMultiplier => eventRewardMultiplier;

    /// <summary>Pending in the inventory; whoever shows it submits it.</summary>
    public InventoryTransactionToken? CoinToken { get; set; }

    /// <inheritdoc cref="CoinToken"/>
    public InventoryTransactionToken? StarToken { get; set; }

    public void ConsumeCoinToken() => CoinToken = null;

    public void ConsumeStarToken() => StarToken = null;

    /// <summary>Leaves a <see cref="LevelFeature"/>'s record of what the level earned for it; one of each type is kept.</summary>
    public void SetProgress<T>(T progress) where T : class => _progress[typeof(T)] = progress;

    public T? GetProgress<T>() where T : class => (T?)_progress.GetValueOrDefault(typeof(T));

    public void ConsumeProgress<T>() where T : class => _progress.Remove(typeof(T));
}

/// <summary>A pre-level booster on offer.</summary>
public sealed record PreLevelBoosterSelectionData(ResourceData ResourceData, bool IsFree)
{
    public PreLevelBoosterSelectionData(ResourceType type, int amount, bool isFree) : this(new ResourceData(type, amount), isFree)
    {
    }
}
