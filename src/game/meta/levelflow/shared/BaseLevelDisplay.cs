using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>Shows something about the level that is played next, or about one that it is given.</summary>
public abstract class BaseLevelDisplay : Component
{
    /// <summary>After a win, the previous level is shown and this is run to bring in the next.</summary>
    public Action? TransitionAnimation { get; init; }

    /// <summary>Whether it takes the active level by itself, instead of waiting for <see cref="SetData"/>.</summary>
    public bool AutoLoadLevelData { get; set; } = true;

    /// <summary>Whether it follows every change of the active level, and not only those of a play test.</summary>
    public bool AutoUpdate { get; set; } = true;

    public ActiveLevelInfo? LevelInfo { get; private set; }

    protected IActiveLevelSource Levels => field ??= Node.Service<IActiveLevelSource>();

    public virtual void SetData(ActiveLevelInfo info)
    {
        LevelInfo = info;
        SetState();
    }

    public void RefreshActiveLevelInfo() => SetData(Levels.GetActiveLevelInfo());

    public virtual void SetState()
    {
        var animates = TransitionAnimation is not null && Levels.WasLastLevelWon;
        SetLevel(animates ? -1 : 0);
        (animates ? TransitionAnimation : null)?.Invoke();
    }

    /// <summary>Writes the texts, for the level's number plus the modifier.</summary>
    public abstract void SetLevel(int modifier);

    protected override void OnStart() => Start().Forget();

    private async Task Start()
    {
        if (!Levels.ManagerState.IsReady())
        {
            await Levels.WaitUntilReady(DestroyToken);
        }

        if (AutoLoadLevelData)
        {
            RefreshActiveLevelInfo();
        }

        Broker.Subscribe<UnlimitedResourceChangeEvent>(_ => SetState()).AddTo(this);
        Broker.Subscribe<ActiveLevelInfoChanged>(OnActiveLevelInfoChanged).AddTo(this);
    }

    private void OnActiveLevelInfoChanged(ActiveLevelInfoChanged change)
    {
        if ((change.IsTestScene || AutoUpdate) && AutoLoadLevelData)
        {
            RefreshActiveLevelInfo();
        }
    }
}

/// <summary>The coins and the event multiplier that the level's difficulty pays.</summary>
public sealed class LevelRewardDisplay : BaseLevelDisplay
{
    public KBRText? MultiplierText { get; init; }

    public KBRText? RewardText { get; init; }

    public override void SetLevel(int modifier)
    {
        if (LevelInfo is { Difficulty: var difficulty })
        {
            var factor = Node.Service<IUnlimitedResourceManager>().HasUnlimitedResource(ResourceType.UnlimitedDoubleReward)
                ? 2
                : 1;
            MultiplierText?.Text = $"x{factor * Levels.GetEventRewardDifficultyMultiplier(difficulty)}";
            RewardText?.Text = $"{InlineSprites.CoinTag} {Levels.GetLevelDifficultyBaseCoin(difficulty)}";
        }
    }
}
