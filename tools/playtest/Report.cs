using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelbrine.Desktop;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>Results go to standard output, one JSON object a line. Everything else goes to standard error.</summary>
public static class Report
{
    private static readonly JsonSerializerOptions Format = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
    };

    public static void Result(object result) => Console.WriteLine(JsonSerializer.Serialize(result, Format));

    /// <summary>One line for a failure that explains itself, and the whole trace for a fault in the code.</summary>
    public static void Problem(string where, Exception error) =>
        Console.Error.WriteLine($"{where}: {(error is StartupException or StepFailedException or LevelFormatException ? error.Message : error)}");

    /// <summary>Shows the engine's errors for as long as the present host runs.</summary>
    public static void EchoErrors() => Log.Written += entry =>
    {
        if (entry.Kind == LogKind.Error)
        {
            Console.Error.WriteLine(entry.Message);
        }
    };
}
