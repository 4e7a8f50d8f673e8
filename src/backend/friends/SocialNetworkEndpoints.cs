/*
 * Answers GET requests for a pretend social graph: a user's own fields, that user's friends, and a
 * picture for an id. Both graph routes go through Read, which checks the access token against the
 * hashes stored for the social id, then parses the requested fields and has Describe build one
 * JSON object per person. A picture field carries a URL that leads back to the picture route,
 * which asks for no token. Nothing is kept between requests; the friends come from SocialCircle
 * and the stored hashes from the database.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Kelbrine.Backend;

/// <summary>
/// The pretend social network's graph, under /social: a user's own data and friends, read with the token of its sign-in,
/// and everybody's pictures, which are public. A user is known by the stand-in identity that signed in and linked it.
/// </summary>
internal sealed partial class SocialNetworkEndpoints(Database database, SocialCircle circle)
{
    private const int DefaultPictureSize = 50;

    public void Map(WebApplication app)
    {
        app.MapGet("/social/graph/{id}", context => Read(context, friends: false));
        app.MapGet("/social/graph/{id}/friends", context => Read(context, friends: true));
        app.MapGet("/social/picture/{id}", Picture);
    }

    /// <summary>A user who set no picture of their own shows the network's silhouette.</summary>
    public static bool IsSilhouette(string socialId) => Seeds.Of("silhouette\n" + socialId) % 6 == 0;

    /// <summary>
    /// The token is checked before the field list is parsed, so a caller without a valid one is
    /// refused the same way whatever 'fields' holds.
    /// </summary>
    private Task Read(HttpContext context, bool friends)
    {
        var id = Require.Id(context.PathId("id"), "id");
        var token = Require.Text(context.Request.Query["access_token"].ToString(), "access_token", 4096);
        if (!Proves(id, token))
        {
            throw Refusal.Unauthenticated("The access token is not valid for this user.");
        }

        var fields = Fields(context.Request.Query["fields"].ToString());
        // Taken from the request itself, so picture URLs lead back through the scheme and host
        // that the client used.
        var address = $"{context.Request.Scheme}://{context.Request.Host}";
        if (!friends)
        {
            // The id also stands in for the name, so a user who asks for their own name reads
            // their id.
            return context.Answer(Describe(id, id, DefaultPictureSize, fields, address));
        }

        var list = circle.FriendsOf(id);
        var data = new JsonArray([.. list.Select(friend => (JsonNode)Describe(friend.SocialId, friend.Name, DefaultPictureSize, fields, address))]);
        // The whole list goes out as one page: both cursors are empty and total_count equals the
        // number of rows in data.
        return context.Answer(new JsonObject
        {
            ["data"] = data,
            ["paging"] = new JsonObject { ["cursors"] = new JsonObject { ["before"] = "", ["after"] = "" } },
            ["summary"] = new JsonObject { ["total_count"] = list.Count },
        });
    }

    /// <summary>
    /// Entries are keyed by alias, so when two fields share one, the later wins: "id,name.as(id)"
    /// answers a single "id" that holds the name. A well-formed but unknown field, such as "email",
    /// is refused here and not by the parser.
    /// </summary>
    private static JsonObject Describe(string socialId, string name, int size, List<Field> fields, string address)
    {
        var answer = new JsonObject();
        foreach (var field in fields)
        {
            answer[field.Alias] = field.Name switch
            {
                "id" => socialId,
                "name" => name,
                "picture" => new JsonObject { ["data"] = PictureData(socialId, field.Size ?? size, address) },
                _ => throw Refusal.Invalid("'fields' names a field that the graph does not have."),
            };
        }

        return answer;
    }

    private static JsonObject PictureData(string socialId, int size, string address) => new()
    {
        ["height"] = size,
        ["width"] = size,
        ["is_silhouette"] = IsSilhouette(socialId),
        ["url"] = $"{address}/social/picture/{Uri.EscapeDataString(socialId)}?width={size}&height={size}",
    };

    private async Task Picture(HttpContext context)
    {
        var id = Require.Id(context.PathId("id"), "id");
        // Width goes first, and height counts when width is missing or not a number:
        // "width=abc&height=80" asks for 80. Pictures are square, so one number is enough.
        var size = Size(context, "width") ?? Size(context, "height") ?? DefaultPictureSize;
        // Just the exact text "false" gets the JSON description; with another value or none, the
        // image bytes are sent.
        if (context.Request.Query["redirect"].ToString() == "false")
        {
            await context.Answer(new JsonObject { ["data"] = PictureData(id, size, $"{context.Request.Scheme}://{context.Request.Host}") });
            return;
        }

        context.Response.ContentType = "image/png";
        await context.Response.Body.WriteAsync(AvatarPainter.Paint(id, size, IsSilhouette(id)), context.RequestAborted);
    }

    /// <summary>
    /// Digits alone are accepted, so a sign, a space or a number too large for an int gives null
    /// and the caller falls back. A number outside the painter's range is clamped, not refused.
    /// </summary>
    private static int? Size(HttpContext context, string name) =>
        int.TryParse(context.Request.Query[name].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var size)
            ? Math.Clamp(size, AvatarPainter.Smallest, AvatarPainter.Largest)
            : null;

    // The token is the one that linked the user to an account here; the network knows no other users than those.
    private bool Proves(string socialId, string token)
    {
        var hashes = database.Query(
            $"SELECT token_hash FROM providers WHERE name = {SocialRoutes.Provider} AND user_id = {socialId}", row => (byte[])row[0]);
        var hash = AccountStore.Hash(token);
        // Several rows may match the id, and one equal hash is enough; with no rows the answer is
        // false. The comparison's time does not depend on where the bytes differ.
        return hashes.Any(stored => CryptographicOperations.FixedTimeEquals(stored, hash));
    }

    /// <summary>"id,name,picture.width(64).height(64).as(small)": each field, its size and the name it answers under.</summary>
    private static List<Field> Fields(string text)
    {
        if (text.Length is 0 or > 512)
        {
            throw Refusal.Invalid("'fields' is missing or too long.");
        }

        // Empty parts are kept by the split and then fail the pattern, so "id,,name" is refused,
        // while "id, name" passes thanks to the trim.
        return [.. text.Split(',').Select(part =>
        {
            var match = FieldPattern().Match(part.Trim());
            if (!match.Success)
            {
                throw Refusal.Invalid("'fields' is malformed.");
            }

            // The width alone sets the size; a height is matched but not read. Four digits at most
            // keep the number within an int.
            var size = match.Groups["width"].Success ? int.Parse(match.Groups["width"].Value, CultureInfo.InvariantCulture) : (int?)null;
            var name = match.Groups["name"].Value;
            return new Field(name, match.Groups["alias"].Success ? match.Groups["alias"].Value : name,
                size is { } given ? Math.Clamp(given, AvatarPainter.Smallest, AvatarPainter.Largest) : null);
        })];
    }

    /// <summary>
    /// The modifiers must come in this order: "picture.height(64).width(64)" does not match. They
    /// are allowed after any field name, though Describe uses the size for "picture" alone.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[a-z_]+)(\.width\((?<width>\d{1,4})\))?(\.height\(\d{1,4}\))?(\.as\((?<alias>[A-Za-z_]+)\))?$")]
    private static partial Regex FieldPattern();

    /// <summary>
    /// Size is null when no width was given, and Describe then uses its default.
    /// </summary>
    private sealed record Field(string Name, string Alias, int? Size);
}
