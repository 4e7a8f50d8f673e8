using System.Text.Json;

namespace Kelbrine.Backend;

/// <summary>Serves each configuration scope from the file of its name, read afresh so that an edit needs no restart.</summary>
internal sealed class ConfigurationEndpoints(string? configFolder, Credentials credentials, Action<string> log)
{
    private const int MaxScopeListLength = 4096;

    private static readonly JsonDocumentOptions HandWritten = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string _folder = configFolder ?? FindFolder();

    public void Map(WebApplication app)
    {
        app.MapGet("/v1/configurations", Serve);
        app.MapGet("/config", ServeLegacy);
    }

    /// <summary>
    /// The older clients' one document, from legacy/config.json, or an empty one. The local server has no credential of its
    /// own for it, so it takes whatever Basic credential the client sends.
    /// </summary>
    private Task ServeLegacy(HttpContext context) =>
        context.Answer(ReadFile(Path.Combine(_folder, "legacy", "config.json")) ?? new JsonObject());

    private Task Serve(HttpContext context)
    {
        credentials.CheckIfPresent(context);
        var names = context.QueryText("configurationScopes", MaxScopeListLength)
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var scopes = new JsonObject();
        foreach (var name in names)
        {
            if (Read(Require.Id(name, "configurationScopes")) is { } scope)
            {
                scopes[name] = scope;
            }
        }

        return context.Answer(new JsonObject { ["configurations"] = scopes });
    }

    /// <summary>A scope without a usable file is left out of the answer, and the game falls back on its own default.</summary>
    private JsonObject? Read(string scope) => ReadFile(Path.Combine(_folder, scope + ".json"));

    private JsonObject? ReadFile(string path)
    {
        try
        {
            return File.Exists(path)
                ? JsonNode.Parse(File.ReadAllText(path), documentOptions: HandWritten) as JsonObject
                    ?? throw new JsonException("It is not an object.")
                : null;
        }
        catch (Exception error) when (error is JsonException or IOException)
        {
            log($"Cannot serve {path}: {error.Message}");
            return null;
        }
    }

    private static string FindFolder()
    {
        var relative = Path.Combine("content", "config");
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, relative);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return relative;
    }
}
