using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Google.Protobuf.WellKnownTypes;
using Type = System.Type;

namespace Kelbrine.Foundation;

/// <summary>
/// A plain record whose deep copy covers every public property with a setter, so that a new property cannot be forgotten.
/// Collections and nested records that the target already has are refilled in place.
/// </summary>
public abstract class Copyable : ICloneable
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> PropertiesByType = new();

    public object Clone()
    {
        var clone = (Copyable)MemberwiseClone();
        foreach (var property in PropertiesOf(GetType()))
        {
            property.SetValue(clone, Copy(null, property.GetValue(this)));
        }

        return clone;
    }

    /// <param name="shared">A class that both records belong to; its properties are the ones copied.</param>
    protected void CopyProperties(Copyable source, Type shared)
    {
        if (ReferenceEquals(this, source))
        {
            return;
        }

        foreach (var property in PropertiesOf(shared))
        {
            property.SetValue(this, Copy(property.GetValue(this), property.GetValue(source)));
        }
    }

    private static PropertyInfo[] PropertiesOf(Type type) => PropertiesByType.GetOrAdd(
        type,
        static type => Array.FindAll(type.GetProperties(BindingFlags.Public | BindingFlags.Instance), each => each.CanWrite));

    private static object? Copy(object? target, object? source)
    {
        if (source is null or string or ValueType)
        {
            return source;
        }

        // A target that is its own source must not be emptied, and one of another class cannot be refilled.
        var isReusable = !ReferenceEquals(target, source) && target?.GetType() == source.GetType();
        switch (source)
        {
            case Copyable record when isReusable:
                ((Copyable)target!).CopyProperties(record, record.GetType());
                return target;
            case ICloneable cloneable:
                return cloneable.Clone();
            case Timestamp timestamp:
                return timestamp.Clone();
            default:
                return Refill(isReusable ? target! : Activator.CreateInstance(source.GetType())!, source);
        }
    }

    private static object Refill(object target, object source)
    {
        switch (target, source)
        {
            case (IDictionary map, IDictionary entries):
                map.Clear();
                foreach (DictionaryEntry entry in entries)
                {
                    map.Add(entry.Key, Copy(null, entry.Value));
                }

                return map;
            case (IList list, IList items):
                list.Clear();
                foreach (var item in items)
                {
                    list.Add(Copy(null, item));
                }

                return list;
            case (HashSet<string> set, HashSet<string> texts):
                set.Clear();
                set.UnionWith(texts);
                return set;
            default:
                throw new NotSupportedException($"A copyable record cannot hold a {source.GetType()}.");
        }
    }
}

/// <inheritdoc cref="Copyable"/>
public abstract class Copyable<TSelf> : Copyable, ICopyable<TSelf>
    where TSelf : Copyable<TSelf>
{
    public void CopyFrom(TSelf source) => CopyProperties(source, GetType() == source.GetType() ? GetType() : typeof(TSelf));
}
