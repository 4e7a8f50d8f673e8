using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>One thing that the driver can be asked to do. Every class here that implements it is found by itself.</summary>
public interface IVerb
{
    string Name { get; }

    /// <summary>What follows the name on the command line.</summary>
    string Usage { get; }

    /// <summary>False when what it tried out has failed.</summary>
    bool Run(CommandLine arguments);
}

internal static class Program
{
    private static int Main(string[] args)
    {
        var verbs = Discovery.All<IVerb>();
        try
        {
            if (args is [] or ["--help" or "-h"])
            {
                verbs.ForEach(verb => Console.Error.WriteLine($"playtest {verb.Name} {verb.Usage}"));
                return args is [] ? 2 : 0;
            }

            var chosen = verbs.Find(verb => verb.Name == args[0])
                ?? throw StartupException.Usage($"unknown verb \"{args[0]}\"; --help lists them.");
            return chosen.Run(new CommandLine(args[1..])) ? 0 : 1;
        }
        catch (Exception error)
        {
            Report.Problem("playtest", error);
            return (error as StartupException)?.ExitCode ?? 1;
        }
    }
}
