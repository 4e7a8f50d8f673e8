using Kelbrine.Foundation;
using Kelbrine.UI;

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

    /// <summary>The open popups, from back to front.</summary>
    public static List<string> Popups(GameDriver driver) =>
    [
        .. driver.Get<PopupManager>().DisplayedPopups.Concat<object>(IStaticPopup.OpenedPopups).Select(popup => popup.GetType().Name),
    ];

    /// <summary>One line that helps to tell why the game is not answering.</summary>
    public static string Summary(GameDriver driver) =>
        $"scene {Stage.ActiveScene?.Name}; popups [{string.Join(", ", Popups(driver))}]; "
        + $"buttons [{string.Join(", ", Sight.Buttons.Select(button => button.Name))}]; locks [{KBRButton.IsInputLocked.GetLocksAsString()}]";

    /// <summary>Only the named fields when names are given, separated by blanks, as in "dump events inventory".</summary>
    public static Dictionary<string, object?> Of(GameDriver driver, string names)
    {
        var wanted = names.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var fields = Of(driver);
        if (wanted.Length == 0)
        {
            return fields;
        }

        var unknown = wanted.Where(name => !fields.ContainsKey(name)).ToList();
        return unknown.Count == 0
            ? wanted.ToDictionary(name => name, name => fields[name])
            : throw new StepFailedException($"the dump has no {string.Join(", ", unknown)}; it has {string.Join(", ", fields.Keys)}.");
    }

    public static Dictionary<string, object?> Of(GameDriver driver)
    {
        driver.Until(() => driver.Game.IsComposed, "the end of the restart");
        var fields = new Dictionary<string, object?>
        {
            ["scene"] = Stage.ActiveScene?.Name,
            ["popups"] = Popups(driver),
            ["buttons"] = Sight.Buttons.Select(button => button.Name).ToList(),
            ["texts"] = Sight.Texts.ToList(),
            ["managers"] = driver.Get<IEnumerable<IManager>>()
                .ToDictionary(manager => manager.GetType().Name, manager => manager.ManagerState),
        };
        Sections.ForEach(section => section.Write(driver, fields));
        return fields;
    }
}
