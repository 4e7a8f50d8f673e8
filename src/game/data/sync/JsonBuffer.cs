using System.Text;
using Newtonsoft.Json;

namespace Kelbrine.Data;

/// <summary>
/// Writes a document as UTF-8 JSON into one buffer that every write reuses, byte for byte what
/// <see cref="JsonConvert.SerializeObject(object)"/> gives but without the text in between. Not for two threads at once.
/// </summary>
internal sealed class JsonBuffer
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly JsonSerializer _serializer = JsonSerializer.CreateDefault();
    private readonly MemoryStream _json = new();
    private StreamWriter _text;

    public JsonBuffer() => _text = NewText();

    /// <summary>No document has been written yet.</summary>
    public bool IsEmpty => _json.Length == 0;

    /// <summary>The last document written. It stays valid until the next write.</summary>
    public ReadOnlySpan<byte> Json => _json.GetBuffer().AsSpan(0, (int)_json.Length);

    public ReadOnlySpan<byte> Write(object? document)
    {
        _json.SetLength(0);
        try
        {
            var writer = new JsonTextWriter(_text) { CloseOutput = false, AutoCompleteOnClose = false };
            _serializer.Serialize(writer, document);
            writer.Flush();
        }
        catch
        {
            // Whatever a failed write left in the text's own buffer must not open the next document.
            _text = NewText();
            _json.SetLength(0);
            throw;
        }

        return Json;
    }

    private StreamWriter NewText() => new(_json, Utf8, bufferSize: 4096, leaveOpen: true);
}
