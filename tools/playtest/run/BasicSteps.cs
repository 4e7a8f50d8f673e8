/*
 * Ties script words to actions on the driver and its host; the rest of the line reaches each
 * action as one string, which a step without arguments ignores. Unusable input raises
 * StepFailedException, which the script player reports with the line.
 */
namespace Kelbrine.Playtest;

/// <summary>The steps that work on any screen.</summary>
internal sealed class BasicSteps : IStepSource
{
    public IEnumerable<ScriptStep> Steps =>
    [
        new("tap", (driver, name) => driver.Tap(name)),
        new("type", Type),
        new("back", (driver, _) => driver.Host.Back()),
        new("wait", (driver, seconds) => driver.Host.Advance(ScriptStep.Number(seconds))),
        new("until", (driver, name) => driver.Until(name)),
        new("away", (driver, seconds) => driver.Host.Away(TimeSpan.FromSeconds(ScriptStep.Number(seconds)))),
        new("shot", (driver, file) =>
            driver.Host.Screenshot(file.Length > 0 ? file : throw new StepFailedException("name a file."))),
        new("dump", (driver, names) => Report.Result(Dump.Of(driver, names))),
    ];

    /// <summary>
    /// The focus is checked while the argument is evaluated, so nothing is typed when it fails.
    /// </summary>
    private static void Type(GameDriver driver, string text) =>
        driver.Host.Type(Input.Focus is null ? throw new StepFailedException("no text field has the focus.") : text);
}
