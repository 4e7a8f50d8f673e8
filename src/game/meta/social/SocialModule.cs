using Autofac;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Social;

/// <summary>The social network: its login, which the account flows drive, its friends, and its pictures.</summary>
public sealed class SocialModule : FeatureModule
{
    public override int Priority => 94;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<FacebookManager>();
        builder.RegisterManager<FriendReferralManager>();

        // One cache for the process, which outlives a restart of the game.
        builder.Register(_ => FBImages.Instance()).AsSelf().As<IFBImages>().ExternallyOwned();
    }
}
