using System.Reflection;
using Autofac;

namespace Kelbrine.Foundation;

/// <summary>Gives collaborators to nodes and components, which are built by factories and not by the container.</summary>
public static class Injection
{
    private const string MethodName = "Inject";
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, MethodInfo[]> Injectors = [];

    /// <summary>Calls the public <c>Inject</c> methods at and below the node, base classes first.</summary>
    public static T InjectTree<T>(this IComponentContext resolver, T node)
        where T : Node
    {
        foreach (var target in node.FindAll<SceneObject>().ToList())
        {
            foreach (var method in InjectorsOf(target.GetType()))
            {
                object[] arguments = [.. method.GetParameters().Select(parameter => resolver.Resolve(parameter.ParameterType))];
                method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, arguments, culture: null);
            }
        }

        return node;
    }

    private static MethodInfo[] InjectorsOf(Type? type)
    {
        if (type is null)
        {
            return [];
        }

        if (!Injectors.TryGetValue(type, out var methods))
        {
            var own =
                type.GetMethods(Declared).Where(method => method.Name == MethodName && method.GetBaseDefinition() == method);
            Injectors[type] = methods = [.. InjectorsOf(type.BaseType), .. own];
        }

        return methods;
    }
}
