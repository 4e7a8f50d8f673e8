using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Ladders.Offer;

/// <summary>The offer ladder: its manager, which also sells its paid steps, its home-screen icon and its popup.</summary>
public sealed class OfferLadderModule : FeatureModule
{
    public override int Priority => 110;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<OfferLadderManager>();
        builder.RegisterPopup<OfferLadderPopup>();
        builder.RegisterMenuPart<OfferLadderMainMenuController>();
    }
}

/// <summary>The ladders that can run.</summary>
internal sealed class OfferLadderContent : IAssetSource
{
    public void Register(AssetRegistry assets) => assets.Add(
        OfferLadderManager.CollectionPath,
        () => JsonConvert.DeserializeObject<OfferLadderCollection>(Content.ReadText("ladders/OfferLadderCollection.json"))!);
}
