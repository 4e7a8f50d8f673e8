using System.Collections;
using System.Text.Json;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelbrine.Backend;

/// <summary>
/// What a text from a player may hold. Control characters would reach other players' screens and the support listing's
/// terminal, and the marks that override or isolate the direction of text would turn a line around: the texts of every
/// request lose them where the request is read, game-server messages and JSON bodies alike. Line breaks and tabs stay in
/// texts that are written in several lines, such as a description, a message or a ticket's body.
/// </summary>
internal static class PlayerText
{
    // By the name of the field or member that holds the text.
    private static readonly string[] ManyLines = ["description", "message", "body", "comment", "value", "payload", "data"];

    public static bool IsAllowed(char character, bool manyLines) =>
        (!char.IsControl(character) || (manyLines && character is '\n' or '\r' or '\t')) && !IsDirectionControl(character);

    /// <summary>The text without what it may not hold; the same text when it holds nothing of that.</summary>
    public static string Clean(string text, bool manyLines = false) =>
        text.All(character => IsAllowed(character, manyLines))
            ? text
            : string.Concat(text.Where(character => IsAllowed(character, manyLines)));

    /// <summary>The text of a field or member of that name.</summary>
    public static string CleanFor(string text, string name) => Clean(text, IsManyLines(name));

    /// <summary>Cleans every text of a game-server message in place, in nested messages too.</summary>
    public static void Clean(IMessage message)
    {
        foreach (var field in message.Descriptor.Fields.InDeclarationOrder())
        {
            if (field.FieldType is not (FieldType.String or FieldType.Message) || field.IsMap)
            {
                continue;
            }

            var value = field.Accessor.GetValue(message);
            if (field.IsRepeated)
            {
                var list = (IList)value;
                for (var index = 0; index < list.Count; index++)
                {
                    if (list[index] is string text)
                    {
                        list[index] = CleanFor(text, field.Name);
                    }
                    else if (list[index] is IMessage inner)
                    {
                        Clean(inner);
                    }
                }
            }
            else if (value is string text && CleanFor(text, field.Name) is var clean && !ReferenceEquals(clean, text))
            {
                field.Accessor.SetValue(message, clean);
            }
            else if (value is IMessage inner)
            {
                Clean(inner);
            }
        }
    }

    /// <summary>
    /// A document is kept as it was sent, so one that holds a text or a name with what a text may not hold is refused
    /// rather than changed.
    /// </summary>
    public static void RequireClean(JsonElement document, string name)
    {
        if (!IsClean(document))
        {
            throw Refusal.Invalid($"'{name}' holds a character that a text may not hold.");
        }

        static bool IsClean(JsonElement element) => element.ValueKind switch
        {
            JsonValueKind.String => IsCleanText(element.GetString()!),
            JsonValueKind.Array => element.EnumerateArray().All(IsClean),
            JsonValueKind.Object => element.EnumerateObject().All(member => IsCleanText(member.Name) && IsClean(member.Value)),
            _ => true,
        };

        static bool IsCleanText(string text) => text.All(character => IsAllowed(character, manyLines: true));
    }

    /// <summary>A text as one line of a listing: breaks and tabs become spaces, and the rest of what it may not hold goes.</summary>
    public static string Printable(string text) => string.Concat(text
        .Select(character => character is '\n' or '\r' or '\t' ? ' ' : character)
        .Where(character => IsAllowed(character, manyLines: false)));

    private static bool IsManyLines(string name) =>
        ManyLines.Any(part => name.Contains(part, StringComparison.OrdinalIgnoreCase));

    // Embeddings and overrides (U+202A to U+202E) and isolates (U+2066 to U+2069). The plain direction marks stay.
    private static bool IsDirectionControl(char character) => character is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
