namespace Kelbrine.Architecture.Tests;

/// <summary>The references that reach a higher layer on purpose, each with its reason.</summary>
public static class AllowedReferences
{
    /// <summary>A type of the game and the higher area that it uses, with the reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> Upward = new Dictionary<string, string>
    {
        ["Kelbrine.Audio.AudioManager -> Economy"] = "the music and sound switches are reported to analytics",
        ["Kelbrine.Data.SaveStorage -> Meta"] = "the save names each feature's record, in its fixed order",
        ["Kelbrine.Economy.AnalyticsManager -> Gameplay"] = "level events take the session, and two levels won are attributed",
        ["Kelbrine.Economy.AnalyticsManager -> Meta"] = "the second task of the first episode is attributed",
        ["Kelbrine.Economy.ChestManager -> Gameplay"] = "chests start once the board's asset service is ready",
        ["Kelbrine.Gameplay.DamageTypeExtensions -> Meta"] = "a combo names its daily quest by rule",
        ["Kelbrine.Services.ResourceIcons -> Config"] = "the shared sprite table's keys, by resource and milestone target",
        ["Kelbrine.Services.TextureHolder -> Config"] = "the shared sprite table looks up resources and milestone targets",
    };

    /// <summary>Areas of one layer that use each other, with the reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> BothWays = new Dictionary<string, string>
    {
        ["Gameplay <-> Tutorials"] = "a level reads its tutorials, and they steer its session",
    };
}
