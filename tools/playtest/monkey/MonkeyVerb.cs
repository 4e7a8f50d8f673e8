/*
 * Runs the monkey for the requested number of steps, then reports the steps done, the failures and
 * the places visited, even when an exception cut the run short.
 */
using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>Lets the <see cref="Monkey"/> loose, and prints the steps that led to a failure.</summary>
internal sealed class MonkeyVerb : IVerb
{
    public string Name => "monkey";

    public string Usage => $"--steps N {DriverOptions.Usage}";

    public bool Run(CommandLine arguments)
    {
        var steps = arguments.Number("--steps", least: 1) ?? throw StartupException.Usage("say how many --steps.");
        var options = DriverOptions.Take(arguments);
        arguments.End();

        using var driver = new GameDriver(options);
        var (monkey, failures) = (new Monkey(driver, options.Seed), 0);
        try
        {
            monkey.Run(steps);
        }
        catch (Exception error)
        {
            // The run ends at its first exception, so this reaches 1 at most. Steps does not count
            // the step that threw.
            failures++;
            Console.Error.WriteLine(string.Join('\n', monkey.RecentSteps));
            Report.Problem($"step {monkey.Steps}", error);
        }

        Report.Result(new { monkey.Steps, Failures = failures, monkey.Visited });
        return failures == 0;
    }
}
