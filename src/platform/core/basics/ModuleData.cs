using Newtonsoft.Json;

namespace Quorvane.Platform.Basics;

/// <summary>A module's data that ships with the game, as JSON named after its class.</summary>
public abstract record ModuleData
{
    /// <summary>The variant for this platform if there is one, else the plain file, else null.</summary>
    public static T? Load<T>()
        where T : ModuleData
    {
        var variant = OperatingSystem.IsAndroid() ? "_Android" : OperatingSystem.IsIOS() ? "_iOS" : "";
        string[] paths = [$"modules/{typeof(T).Name}{variant}.json", $"modules/{typeof(T).Name}.json"];
        return paths.FirstOrDefault(Content.Exists) is { } path ? JsonConvert.DeserializeObject<T>(Content.ReadText(path)) : null;
    }
}
