using Autofac;
using Kelbrine.Foundation;
using Kelbrine.UI;
using Quorvane.Localization;

namespace Kelbrine.Playtest;

/// <summary>
/// The real UI framework over a backdrop, without the rest of the game: for tests and pictures of popups and widgets.
/// </summary>
public sealed class UiStage
{
    /// <param name="host">Disposing it ends the stage too.</param>
    /// <param name="register">Adds the popups under test and their services. A <see cref="SamplePlayer"/> is there
    /// already.</param>
    public UiStage(HeadlessHost host, Action<ContainerBuilder>? register = null)
    {
        Host = host;
        Localization.Reset();
        var builder = new ContainerBuilder();
        builder.RegisterModule(new FoundationModule(KBRButton.IsInputLocked));
        builder.RegisterModule<UiModule>();
        builder.RegisterInstance(Player).AsImplementedInterfaces();
        register?.Invoke(builder);
        Scope = builder.Build();
        Application.Quitting += Scope.Dispose;

        Container = Stage.Load(new Scene("UiStage")).Add(new UIContainer(Scope));
        Container.Add(new Sprite("backgrounds/level") { Fit = SpriteFit.Cover }.Stretched());
        Container.Activate();
        Scope.StartEntryPoints();
        host.Step();
    }

    public HeadlessHost Host { get; }

    public ILifetimeScope Scope { get; }

    public UIContainer Container { get; }

    public SamplePlayer Player { get; } = new();

    public PopupManager Popups => Scope.Resolve<PopupManager>();

    /// <summary>A gallery page, under "popups/", that shows the popup of the given data.</summary>
    public static GalleryPage PopupPage(string name, Func<PopupData> data, Action<ContainerBuilder>? register = null) =>
        Page($"popups/{name}", stage => stage.Open(data()), register);

    public static GalleryPage Page(string name, Action<UiStage> show, Action<ContainerBuilder>? register = null) =>
        new(name, host => show(new UiStage(host, register)));

    /// <summary>Opens a popup, steps until it has appeared, and returns its presenter.</summary>
    public IBasePopup Open(PopupData data, PopupShowActions showAction = PopupShowActions.HideAll)
    {
        Host.Run(Popups.Open(data, showAction));
        return Popups.DisplayedPopups[^1];
    }

    /// <summary>Puts a widget in the middle of the screen and lets it start.</summary>
    public T Show<T>(T widget)
        where T : Node
    {
        Container.Add(widget);
        Host.Step();
        return widget;
    }
}
