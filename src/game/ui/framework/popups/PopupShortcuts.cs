using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>The popups of other features that the shared widgets open.</summary>
public enum PopupShortcut
{
    Shop,
    PreLevel,

    /// <summary>With the HUD's coin counter in front, no life counter of its own and no callbacks.</summary>
    OutOfLives,
    LifeInbox,

    /// <summary>The player's own, as opened from the main screen.</summary>
    OwnProfile,

    /// <summary>The invitation to invite friends, or the invite ladder while one is offered.</summary>
    InviteFriends,
}

/// <summary>Lets a widget open a feature's popup without the framework depending on that feature.</summary>
public static class PopupShortcuts
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger(nameof(PopupShortcuts));

    /// <summary>Says how to build the popup's data from the action source of whoever opens it.</summary>
    public static void RegisterShortcut(
        this ContainerBuilder builder, PopupShortcut shortcut, Func<IComponentContext, string, PopupData> createData) =>
        builder.RegisterInstance(new Recipe(createData)).Keyed<Recipe>(shortcut);

    public static void OpenShortcut(this Node widget, PopupShortcut shortcut, string actionSource, PopupShowActions showAction)
    {
        var resolver = UIContainer.Of(widget).Resolver;
        if (resolver.ResolveOptionalKeyed<Recipe>(shortcut) is { } recipe)
        {
            resolver.Resolve<PopupManager>().Open(recipe.CreateData(resolver, actionSource), showAction, widget.DestroyToken)
                .Forget();
        }
        else
        {
            Logger.Warn($"No feature offers the popup {shortcut}.");
        }
    }

    private sealed record Recipe(Func<IComponentContext, string, PopupData> CreateData);
}
