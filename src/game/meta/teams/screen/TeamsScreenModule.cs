using Autofac;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>The teams screen of the main menu, its popups, and the life inbox of the lives counter.</summary>
public sealed class TeamsScreenModule : FeatureModule
{
    public override int Priority => 95;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterPopup<MiniConfirmationPopup>();
    }
}
