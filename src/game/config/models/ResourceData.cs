using Kelbrine.Foundation;
using Newtonsoft.Json;

namespace Kelbrine.Config;

/// <summary>An amount of one resource: a price, a reward or a change of balance.</summary>
public sealed class ResourceData : ICopyable<ResourceData>, ICloneable
{
    public ResourceData()
    {
    }

    public ResourceData(ResourceType type, int value)
    {
        Type = type;
        Value = value;
    }

    public ResourceData(ResourceData other, bool negateValue = false)
        : this(other.Type, negateValue ? -other.Value : other.Value)
    {
    }

    [JsonProperty("t")]
    public ResourceType Type { get; set; }

    /// <summary>
    /// Negative for a spend. Seconds for an unlimited resource, and the id of the chest's contents for a chest.
    /// </summary>
    [JsonProperty("v")]
    public int Value { get; set; }

    public void CopyFrom(ResourceData source)
    {
        Type = source.Type;
        Value = source.Value;
    }

    public object Clone() => new ResourceData(this);

    public override string ToString() => $"{Type} {Value}";
}

/// <summary>Questions about lists of resources.</summary>
public static class ResourceDataExtensions
{
    public static bool HasType(this IEnumerable<ResourceData> resources, ResourceType type) =>
        resources.Any(resource => resource.Type == type);
}
