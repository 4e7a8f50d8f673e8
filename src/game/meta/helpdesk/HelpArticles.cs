using Newtonsoft.Json;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>One article of the help centre. Its body's paragraphs are separated by empty lines.</summary>
public sealed record HelpArticle(
    [property: JsonProperty("id")] string Id,
    [property: JsonProperty("icon")] string Icon,
    [property: JsonProperty("title")] string Title,
    [property: JsonProperty("body")] string Body);

/// <summary>A group of articles under one heading.</summary>
public sealed record HelpSection(
    [property: JsonProperty("title")] string Title, [property: JsonProperty("articles")] IReadOnlyList<HelpArticle> Articles);

/// <summary>The help centre's articles, from "support/articles.json" of the content.</summary>
public sealed record HelpArticles([property: JsonProperty("sections")] IReadOnlyList<HelpSection> Sections)
{
    public const string File = "support/articles.json";

    public IEnumerable<HelpArticle> All => Sections.SelectMany(section => section.Articles);

    public static HelpArticles Load() =>
        JsonConvert.DeserializeObject<HelpArticles>(Content.ReadText(File)) ?? throw new InvalidDataException($"{File} is empty.");
}
