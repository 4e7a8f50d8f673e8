using Autofac;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>The player's account: linking it to a login provider, switching to another, and deleting it.</summary>
public sealed class AccountModule : FeatureModule
{
    public override int Priority => 96;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<AssociationManager>();
        builder.RegisterPopup<SaveProgressPopup>();
        builder.RegisterPopup<DeleteUserConfirmationPopup>();
    }
}
