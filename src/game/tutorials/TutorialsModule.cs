using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>The record of tutorials, and the steps that any level may start.</summary>
public sealed class TutorialsModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<TutorialManager>();
        builder.Register(_ => GlobalDynamicTutorialsList.Load()).SingleInstance();
        builder.RegisterType<TutorialMaskWarmUp>().As<ILevelWarmUpStep>();
    }
}
