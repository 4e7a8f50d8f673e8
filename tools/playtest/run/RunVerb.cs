/*
 * Takes the options first, then the script's path, and opens the script before building the
 * driver, so a wrong path fails before any game exists. On the way out the driver is disposed
 * before the script.
 */
using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>Boots the game and plays a script.</summary>
internal sealed class RunVerb : IVerb
{
    public string Name => "run";

    public string Usage => $"(SCRIPT | -) {DriverOptions.Usage}";

    public bool Run(CommandLine arguments)
    {
        var options = DriverOptions.Take(arguments);
        var path = arguments.Word("the script");
        arguments.End();

        using var script = path == "-" ? Console.In
            : File.Exists(path) ? File.OpenText(path)
            : throw StartupException.Usage($"there is no script {path}.");
        using var driver = new GameDriver(options);
        driver.Play(script);
        return true;
    }
}
