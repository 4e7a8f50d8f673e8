using Autofac;
using Kelbrine.Config;
using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>How a <see cref="GameDriver"/> starts the game.</summary>
public sealed record DriverOptions
{
    public const string Usage = "[--data DIR] [--level N] [--seed S] [--offline] [--server URL] [--size WxH] [--debug] [--log] [--flags-on FLAG,...] [--flags-off FLAG,...]";

    /// <summary>By default a temporary folder, which is removed afterwards.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A new profile starts at this level, with consent given and the earlier tutorials seen.</summary>
    public int? Level { get; init; }

    /// <summary>Replaces or adds registrations of the root scope.</summary>
    public Action<ContainerBuilder>? Register { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Switches every tutorial off, for a test of something that one would get in the way of.</summary>
    public bool SkipsTutorials { get; init; }

    public bool IsOffline { get; init; }

    public bool IsDebug { get; init; }

    /// <summary>Shows the game's own log on standard error.</summary>
    public bool EchoesLog { get; init; }

    public Uri? Server { get; init; }

    /// <summary>The short link that the game is opened through, as with the game's --link.</summary>
    public string? Link { get; init; }

    public WindowSize Size { get; init; } = WindowSize.Standard;

    /// <summary>
    /// Flags that the game sees switched on or off whatever the server serves, such as FriendsLeaderboard on and
    /// NewFriendsLeaderboard off for the older friends tab.
    /// </summary>
    public IReadOnlySet<FeatureFlag> FlagsOn { get; init; } = new HashSet<FeatureFlag>();

    /// <inheritdoc cref="FlagsOn"/>
    public IReadOnlySet<FeatureFlag> FlagsOff { get; init; } = new HashSet<FeatureFlag>();

    public static DriverOptions Take(CommandLine arguments) => new()
    {
        DataFolder = arguments.Text("--data"),
        Link = arguments.Text("--link"),
        Level = arguments.Number("--level"),
        Seed = arguments.Number("--seed") ?? 1,
        IsOffline = arguments.Flag("--offline"),
        IsDebug = arguments.Flag("--debug"),
        EchoesLog = arguments.Flag("--log"),
        Server = arguments.WebAddress("--server"),
        Size = arguments.Size("--size") ?? WindowSize.Standard,
        FlagsOn = FlagsOf(arguments.Text("--flags-on")),
        FlagsOff = FlagsOf(arguments.Text("--flags-off")),
    };

    private static HashSet<FeatureFlag> FlagsOf(string? names) => [.. (names ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(name => Enum.TryParse<FeatureFlag>(name, ignoreCase: true, out var flag) && Enum.IsDefined(flag) && !int.TryParse(name, out _)
            ? flag
            : throw StartupException.Usage($"there is no flag {name}."))];
}
