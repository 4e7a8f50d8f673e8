namespace Kelbrine.Economy;

/// <summary>Asks for an analytics event to be sent.</summary>
public sealed record AnalyticsActionRequested(string Name, IReadOnlyDictionary<string, string>? Attributes = null)
{
    public AnalyticsActionRequested(string name, string attribute, string value)
        : this(name, new Dictionary<string, string> { [attribute] = value })
    {
    }
}
