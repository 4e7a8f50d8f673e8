using System.Reflection;

namespace Quorvane.Platform.Metagame;

/// <summary>Names a public method of a game object that takes part in an account step of the game-server connection.</summary>
public interface IHook
{
    object Target { get; }
    string MethodName { get; }
}

/// <summary>A hook on a method of any shape. A method that does not fit is refused when the hook is made.</summary>
public class Hook : IHook
{
    public Hook(object target, string methodName)
    {
        Target = target;
        MethodName = methodName;
        var method = target.GetType().GetMethod(methodName) ?? throw new Exception("Provided hook method doesn't exist");
        Parameters = method.GetParameters();
    }

    public object Target { get; }
    public string MethodName { get; }

    protected ParameterInfo[] Parameters { get; }

    protected static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new Exception(message);
        }
    }
}

/// <summary>A hook on a method without parameters.</summary>
public sealed class NoArgsHook : Hook
{
    public NoArgsHook(object target, string methodName) : base(target, methodName) =>
        Require(Parameters.Length == 0, "This hook only accepts methods without arguments");
}

/// <summary>A hook on a method whose first parameter is a <typeparamref name="T"/>.</summary>
public class Hook<T> : Hook
{
    public Hook(object target, string methodName) : base(target, methodName) =>
        Require(
            Parameters.FirstOrDefault()?.ParameterType == typeof(T), $"First method argument must be of type {typeof(T).Name}");
}

/// <summary>A hook on a method whose only parameter is a <typeparamref name="T"/>.</summary>
public sealed class SingleArgHook<T> : Hook<T>
{
    public SingleArgHook(object target, string methodName) : base(target, methodName) =>
        Require(Parameters.Length == 1, "This hook only accepts a single, predefined argument");
}

/// <summary>The player as an authentication hook sees them.</summary>
public interface IReadOnlyPlayer
{
    string Id { get; }
    string SecurityToken { get; }
    string ShortId { get; }
}

/// <summary>Turns the arguments and answers of hooks into bytes and back.</summary>
public interface IHookSerializer
{
    object Unmarshal(byte[] additionalArgs, Type type);

    byte[] Marshal(object[] values);
}
