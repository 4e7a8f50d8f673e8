using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Quorvane.Platform.Basics;

/// <summary>
/// Reads and writes the members of JSON bodies through delegates bound to their accessors, and makes objects through
/// their default constructors, rather than through code emitted for each member. The text is the same either way; the
/// emitted code, a few thousand methods for the saves, the settings and the messages, stayed in memory for the rest of
/// the game.
/// </summary>
public class DelegateContractResolver : DefaultContractResolver
{
    /// <summary>The one that the game's JSON uses wherever it names no other, with a cache of contracts for all.</summary>
    public static DelegateContractResolver Shared { get; } = new();

    /// <summary>Makes every JSON body that sets no resolver of its own use <see cref="Shared"/>.</summary>
    public static void UseByDefault() => JsonConvert.DefaultSettings = static () => new() { ContractResolver = Shared };

    protected override IValueProvider CreateMemberValueProvider(MemberInfo member) =>
        member is PropertyInfo property && PropertyAccess.Of(property) is { } access ? access : new ReflectionValueProvider(member);

    protected override JsonContract CreateContract(Type objectType)
    {
        var contract = base.CreateContract(objectType);
        if (contract.DefaultCreator is not null && contract.CreatedType is var created && !created.ContainsGenericParameters)
        {
            contract.DefaultCreator = () => Activator.CreateInstance(created, nonPublic: true)!;
        }

        return contract;
    }

    private abstract class PropertyAccess
    {
        /// <summary>Null for what a delegate cannot be bound to, such as a member of a struct or a static one.</summary>
        public static IValueProvider? Of(PropertyInfo property)
        {
            var getter = property.GetGetMethod(nonPublic: true);
            var setter = property.GetSetMethod(nonPublic: true);
            var type = property.DeclaringType;
            var bindable = type is { IsValueType: false, IsInterface: false, ContainsGenericParameters: false }
                && property.PropertyType is { IsByRef: false, IsPointer: false, IsByRefLike: false }
                && property.GetIndexParameters().Length == 0
                && (getter ?? setter) is { IsStatic: false };
            return bindable
                ? (IValueProvider)Activator.CreateInstance(
                    typeof(PropertyAccess<,>).MakeGenericType(type!, property.PropertyType), property, getter, setter)!
                : null;
        }
    }

    private sealed class PropertyAccess<TTarget, TValue>(PropertyInfo property, MethodInfo? getter, MethodInfo? setter)
        : PropertyAccess, IValueProvider
    {
        private readonly Func<TTarget, TValue>? _get = getter?.CreateDelegate<Func<TTarget, TValue>>();
        private readonly Action<TTarget, TValue>? _set = setter?.CreateDelegate<Action<TTarget, TValue>>();

        public object? GetValue(object target)
        {
            try
            {
                return _get is null ? throw new ArgumentException($"{property.Name} cannot be read.") : _get((TTarget)target);
            }
            catch (Exception problem)
            {
                throw new JsonSerializationException($"Error getting value from '{property.Name}' on '{target.GetType()}'.", problem);
            }
        }

        public void SetValue(object target, object? value)
        {
            try
            {
                if (_set is null)
                {
                    throw new ArgumentException($"{property.Name} cannot be written.");
                }

                _set((TTarget)target, (TValue)value!);
            }
            catch (Exception problem)
            {
                throw new JsonSerializationException($"Error setting value to '{property.Name}' on '{target.GetType()}'.", problem);
            }
        }
    }
}
