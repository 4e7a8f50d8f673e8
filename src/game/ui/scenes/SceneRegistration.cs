using Autofac;

using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Makes scenes known to the loading manager of the app.</summary>
public static class SceneRegistration
{
    /// <summary>
    /// Each load of the scene opens a scope under the root, resolves the controller from it, and ends it with the scene.
    /// </summary>
    /// <param name="name">The name that the controller gives itself.</param>
    /// <param name="configure">Registers what belongs to the scene alone.</param>
    public static void RegisterScene<TController>(
        this ContainerBuilder builder, string name, Action<ContainerBuilder>? configure = null)
        where TController : SceneController =>
        builder.RegisterBuildCallback(root => AssetRegistry.Instance.AddPrefab(name, () => root.BuildScene<TController>(configure)));

    /// <summary>Builds a scene with a scope of its own.</summary>
    public static TController BuildScene<TController>(this ILifetimeScope root, Action<ContainerBuilder>? configure = null)
        where TController : SceneController
    {
        var scope = root.BeginLifetimeScope(builder =>
        {
            builder.RegisterType<TController>().SingleInstance().ExternallyOwned();
            configure?.Invoke(builder);
        });
        try
        {
            var controller = scope.Resolve<TController>();
            controller.Scope = scope;
            return controller;
        }
        catch
        {
            scope.Dispose();
            throw;
        }
    }
}
