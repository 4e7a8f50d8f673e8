/*
 * Wires the battle pass into the game and holds the small classes that link it to other features.
 * Load registers the manager, popups, menu part and handlers with the container. During play,
 * BattlePassLevels turns a won level into pending tickets, which the menu later shows and adds,
 * and BattlePassShopRefresh reacts to the end of the pass.
 */
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Shop;
using Kelbrine.Services;
using Kelbrine.UI;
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
        // This handler, the premium one and the shop refresh do their work by subscribing in their
        // constructors. AutoActivate creates them with the container; without it they would stay
        // silent until something resolved them.
        builder.RegisterType<BattlePassFreeRewardClickedHandler>().AsSelf().SingleInstance().AutoActivate();
        builder.RegisterType<BattlePassPremiumRewardClickedHandler>().AsSelf().SingleInstance().AutoActivate();
        builder.RegisterType<BattlePassShopRefresh>().AsSelf().SingleInstance().AutoActivate();
        builder.RegisterType<BattlePassOutOfMoves>().As<IOutOfMovesFeature>().SingleInstance();
        builder.RegisterInstance(new FlightPool(PoolKey.BattlePassClaimFlyTweenView, BattlePassClaimFlyTween.CreatePool, Order: 50));
        builder.RegisterPopup<BattlePassPopup>();
        builder.RegisterPopup<BattlePassConversionPopup>();
        builder.RegisterPopup<BattlePassInfoPopup>();
        builder.RegisterPopup<BattlePassActivateInfoPopup>();
        builder.RegisterPopup<BattlePassEndPopup>();
        builder.RegisterMenuPart<BattlePassMenu>();
    }
}

/// <summary>The stages, the tickets and the premium pass package.</summary>
internal sealed class BattlePassContent : IAssetSource
{
    /// <summary>
    /// The JSON is read when the registered function is called, not here.
    /// </summary>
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
        // Null means that no pass is running, and the level result then carries no battle pass
        // progress at all.
        if (pass.CalculatePendingProgress(win.PlayerLevel, difficulty, win.Result.EventRewardMultiplier) is not { } progress)
        {
            return;
        }

        // The same progress goes to two places: the saved record, so the tickets survive a
        // restart, and the level result, from which the menu decides whether to play the
        // animation. The menu needs both to be present.
        pass.SetPendingProgress(progress);
        win.Result.SetProgress(progress);
    }
}

/// <summary>Takes the premium pass out of an open shop when its month is over.</summary>
internal sealed class BattlePassShopRefresh : IDisposable
{
    /// <summary>
    /// Held so that Dispose can end the subscription.
    /// </summary>
    private readonly IDisposable _subscription;

    public BattlePassShopRefresh(PopupManager popups) =>
        _subscription = Broker.Subscribe<BattlePassEnded>(_ => popups.GetPopup<ShopPopup>()?.RemoveUnavailablePackages());

    public void Dispose() => _subscription.Dispose();
}
