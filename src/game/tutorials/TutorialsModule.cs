using Autofac;
using Kelbrine.App;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;

namespace Kelbrine.Tutorials;

/// <summary>The record of tutorials, the steps that any level may start, and the tutorials of the main menu.</summary>
public sealed class TutorialsModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<TutorialManager>();
        builder.Register(_ => GlobalDynamicTutorialsList.Load()).SingleInstance();
        builder.RegisterType<TutorialMaskWarmUp>().As<ILevelWarmUpStep>();
        builder.RegisterMenuPart<MainMenuTutorialController>();
    }
}
