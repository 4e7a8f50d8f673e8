using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Playtest;

/// <summary>Adds fields to the dump. Every class here that implements it is found by itself.</summary>
public interface IDumpSection
{
    void Write(GameDriver driver, IDictionary<string, object?> fields);
}

/// <summary>The state of the game as one object.</summary>
public static class Dump
{
    private static readonly List<IDumpSection> Sections = Discovery.All<IDumpSection>();

    public static Dictionary<string, object?> Of(GameDriver driver)
    {
        var fields = new Dictionary<string, object?>
        {
            ["scene"] = Stage.ActiveScene?.Name,
            ["buttons"] = Sight.Buttons.Select(button => button.Name).ToList(),
            ["texts"] = Sight.Texts.ToList(),
            ["managers"] = driver.Game.Scope.Resolve<IEnumerable<IManager>>()
                .ToDictionary(manager => manager.GetType().Name, manager => manager.ManagerState),
        };
        Sections.ForEach(section => section.Write(driver, fields));
        return fields;
    }
}
