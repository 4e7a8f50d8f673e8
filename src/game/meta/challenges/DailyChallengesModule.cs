using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Challenges;

/// <summary>The daily challenges: three quests a day, a reward for each, and a weekly track of seven.</summary>
public sealed class DailyChallengesModule : FeatureModule
{
    public override int Priority => 105;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterConfig(DailyChallengesConfig.Registration);
        builder.RegisterManager<DailyChallengesManager>();
        builder.RegisterType<DailyChallengesLevels>().As<LevelFeature>().SingleInstance();
        builder.RegisterMenuPart<DailyChallengesEntryPoint>();
        builder.RegisterMenuPart<DailyChallengesRewardStep>();
        builder.RegisterPopup<DailyChallengesPopup>();
        builder.RegisterPopup<DailyChallengesInfoPopup>();
    }
}

/// <summary>The descriptions of the quests, and the system that counts them in a level.</summary>
internal sealed class DailyChallengesContent : IAssetSource, IBoardContent
{
    public void Register(AssetRegistry assets) => assets.Add(
        DailyChallengesManager.CollectionPath,
        () => JsonConvert.DeserializeObject<DailyChallengesCollection>(Content.ReadText("challenges/collection.json"))!);

    public void Register(BoardCatalogue catalogue) => catalogue.AddSystem<DailyChallengesSystem>(SystemStage.Observers);
}
