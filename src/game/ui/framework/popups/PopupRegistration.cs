using Autofac;

namespace Kelbrine.UI;

/// <summary>Makes popups known to the container.</summary>
public static class PopupRegistration
{
    /// <summary>
    /// Registers a presenter and its view, both made anew for each opening. From then on its data class is enough to open it.
    /// </summary>
    public static void RegisterPopup<TPopup>(this ContainerBuilder builder)
        where TPopup : IBasePopup
    {
        var parts = PartsOf(typeof(TPopup));
        builder.RegisterType<TPopup>().AsSelf().Keyed<IBasePopup>(parts[1]).ExternallyOwned();
        if (!parts[0].IsAbstract)
        {
            builder.RegisterType(parts[0]).ExternallyOwned();
        }
    }

    /// <summary>Registers a further layout of a popup, for data whose resource path is <paramref name="key"/>.</summary>
    public static void RegisterPopupLayout(
        this ContainerBuilder builder, string key, Func<IComponentContext, PopupView> create) =>
        builder.Register(create).Keyed<PopupView>(key).ExternallyOwned();

    internal static IBasePopup ResolvePopup(this IComponentContext resolver, Type? presenter, PopupData data)
    {
        if (presenter is not null)
        {
            return (IBasePopup)resolver.Resolve(presenter);
        }

        for (var type = data.GetType(); type != typeof(object); type = type.BaseType!)
        {
            if (resolver.ResolveOptionalKeyed<IBasePopup>(type) is { } popup)
            {
                return popup;
            }
        }

        throw new InvalidOperationException($"No popup is registered for {data.GetType().Name}.");
    }

    internal static PopupView ResolveView(this IComponentContext resolver, IBasePopup popup, PopupData data) =>
        resolver.ResolveOptionalKeyed<PopupView>(data.GetResourcePath()) ?? (PopupView)resolver.Resolve(popup.ViewType);

    private static Type[] PartsOf(Type presenter) =>
        presenter.IsGenericType && presenter.GetGenericTypeDefinition() == typeof(Popup<,>)
            ? presenter.GetGenericArguments()
            : PartsOf(presenter.BaseType!);
}
