namespace Kelbrine.Playtest;

/// <summary>Finds the driver's verbs, steps, scenarios and pages, so that adding one is adding a file.</summary>
public static class Discovery
{
    /// <summary>A new instance of every class here that is a <typeparamref name="T"/>, in name order.</summary>
    public static List<T> All<T>() =>
    [
        .. typeof(Discovery).Assembly.GetTypes()
            .Where(type => !type.IsAbstract && type.IsAssignableTo(typeof(T)))
            .OrderBy(type => type.Name, StringComparer.Ordinal)
            .Select(type => (T)Activator.CreateInstance(type, nonPublic: true)!),
    ];
}
