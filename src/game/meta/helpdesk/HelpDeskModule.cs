using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>The help desk: the support manager, which makes the help-desk window on the first request.</summary>
public sealed class HelpDeskModule : FeatureModule
{
    public override int Priority => 95;

    protected override void Load(ContainerBuilder builder) => builder.RegisterManager<SupportManager>();
}
