namespace Kelbrine.Playtest;

/// <summary>Plays steps written one to a line. Empty lines and lines that begin with # are skipped.</summary>
public static class Script
{
    private static readonly Dictionary<string, ScriptStep> Steps =
        Discovery.All<IStepSource>().SelectMany(source => source.Steps).ToDictionary(step => step.Name);

    /// <summary>The words that begin a step.</summary>
    public static IReadOnlyCollection<string> StepNames => Steps.Keys;

    /// <summary>Plays a few lines, for tests and gallery pages.</summary>
    public static void Play(this GameDriver driver, string script) => driver.Play(new StringReader(script));

    /// <summary>Plays each line as it is read, so that a script can be typed in.</summary>
    public static void Play(this GameDriver driver, TextReader script)
    {
        for (var number = 1; script.ReadLine()?.Trim() is { } line; number++)
        {
            if (line is "" or ['#', ..])
            {
                continue;
            }

            var name = line.Split(' ', '\t')[0];
            try
            {
                var step = Steps.GetValueOrDefault(name)
                    ?? throw new StepFailedException($"there is no such step, only {string.Join(", ", Steps.Keys.Order())}.");
                step.Run(driver, line[name.Length..].Trim());
            }
            catch (StepFailedException failure)
            {
                throw new StepFailedException($"line {number}, {line}: {failure.Message}");
            }
            catch (Exception error)
            {
                throw new InvalidOperationException($"line {number}, {line}: {error.Message}", error);
            }
        }
    }
}
