/*
 * Converts a message into a flat map of text by reading its fields through the descriptor.
 * Top-level values stay bare, while anything nested is rendered recursively as JSON-like text with
 * quotes.
 */
using System.Collections;
using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;
using Enum = System.Enum;

namespace Quorvane.Platform.Services;

/// <summary>Flattens a protocol-buffer message into the text attributes of an analytics event. Nothing is escaped.</summary>
public static class ProtobufPellionParser
{
    /// <summary>One entry for each field that is not at its default, under its name in the schema.</summary>
    public static Dictionary<string, string?> ToStringMap(IMessage message) =>
        Fields(message, addQuotes: false).ToDictionary(field => field.Name, string? (field) => field.Text);

    private static IEnumerable<(string Name, string Text)> Fields(IMessage message, bool addQuotes) =>
        from field in message.Descriptor.Fields.InFieldNumberOrder()
        let value = field.Accessor.GetValue(message)
        where !IsDefault(value)
        select (field.Name, Render(value, field, addQuotes));

    /// <summary>
    /// A zero that was set explicitly is dropped like an unset one. A nested message that is set
    /// but empty is not a default, and renders as {}.
    /// </summary>
    private static bool IsDefault(object? value) => value switch
    {
        null or "" or false or ByteString { IsEmpty: true } or ICollection { Count: 0 } => true,
        Enum or int or uint or long or ulong or float or double => Convert.ToDouble(value, CultureInfo.InvariantCulture) == 0,
        _ => false,
    };

    private static string Render(object? value, FieldDescriptor field, bool addQuotes)
    {
        // Struct and Timestamp are messages too, so their cases must stand before IMessage. An
        // enum number missing from the schema is written as its digits.
        var text = value switch
        {
            bool flag => flag ? "true" : "false",
            Enum member => field.EnumType.FindValueByNumber(Convert.ToInt32(member))?.Name ?? $"{member:D}",
            ByteString bytes => bytes.ToBase64(),
            Struct json => JsonFormatter.Default.Format(json),
            Timestamp time => JsonFormatter.Default.Format(time).Replace("\"", ""),
            IMessage nested => RenderObject(Fields(nested, addQuotes: true)),
            IDictionary map => RenderMap(map, field.MessageType),
            IList list => $"[{string.Join(',', list.Cast<object>().Select(item => Render(item, field, addQuotes: true)))}]",
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        };
        // Quotes depend on addQuotes for all four types: text abc is abc at the top level and
        // "abc" inside a list.
        return addQuotes && value is string or ByteString or Enum or Timestamp ? $"\"{text}\"" : text;
    }

    /// <summary>
    /// Fields 1 and 2 of a map entry are its key and value. Keys stay unquoted here because
    /// RenderObject quotes them, so a key a with value 0 gives {"a":0}; defaults inside maps are
    /// kept.
    /// </summary>
    private static string RenderMap(IDictionary map, MessageDescriptor entry) => RenderObject(map.Keys.Cast<object>().Select(
        key => (Render(key, entry.Fields[1], addQuotes: false), Render(map[key], entry.Fields[2], addQuotes: true))));

    private static string RenderObject(IEnumerable<(string Name, string Text)> entries) =>
        $"{{{string.Join(',', entries.Select(entry => $"\"{entry.Name}\":{entry.Text}"))}}}";
}
