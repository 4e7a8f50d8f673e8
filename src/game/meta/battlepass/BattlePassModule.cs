using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Newtonsoft.Json;

namespace Kelbrine.Meta.BattlePass;

/// <summary>The monthly battle pass: tickets from won levels, free and premium rewards, and the bank.</summary>
public sealed class BattlePassModule : FeatureModule
{
    public override int Priority => 100;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<BattlePassManager>();
        builder.RegisterType<BattlePassLevels>().As<LevelFeature>().SingleInstance();
    }
}

/// <summary>The stages, the tickets and the premium pass package.</summary>
internal sealed class BattlePassContent : IAssetSource
{
    public void Register(AssetRegistry assets) => assets.Add(
        BattlePassManager.CollectionPath,
        () => JsonConvert.DeserializeObject<BattlePassCollection>(Content.ReadText("battlepass/BattlePassCollection.json"))!);
}

/// <summary>Keeps the tickets of each won level until the home screen has shown them.</summary>
internal sealed class BattlePassLevels(BattlePassManager pass) : LevelFeature(priority: 25, pass)
{
    public override void OnLevelWon(LevelWin win)
    {
        var difficulty = win.Message.BoardResult.Difficulty;
        if (pass.CalculatePendingProgress(win.PlayerLevel, difficulty, win.Result.EventRewardMultiplier) is not { } progress)
        {
            return;
        }

        pass.SetPendingProgress(progress);
        win.Result.SetProgress(progress);
    }
}
