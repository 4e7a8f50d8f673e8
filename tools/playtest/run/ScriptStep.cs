using System.Globalization;

namespace Kelbrine.Playtest;

/// <summary>One word of the script language. Its action gets the rest of the line.</summary>
public sealed record ScriptStep(string Name, Action<GameDriver, string> Run)
{
    /// <summary>Reads a step's argument as a number that is not negative.</summary>
    public static double Number(string text) =>
        double.TryParse(text, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number) && number >= 0
            ? number
            : throw new StepFailedException($"\"{text}\" is not a number from 0 up.");
}

/// <summary>Adds steps to the script language. Every class here that implements it is found by itself.</summary>
public interface IStepSource
{
    IEnumerable<ScriptStep> Steps { get; }
}
