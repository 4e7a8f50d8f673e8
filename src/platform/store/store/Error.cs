using System.Text;

namespace Quorvane.Platform.Utilities;

/// <summary>
/// A failed call of the store or the wallet. Two errors are the same error when their kind, code and message agree; the
/// metadata only tells more about one occurrence.
/// </summary>
public class Error : IEquatable<Error>
{
    public Error(string code, string message, IReadOnlyDictionary<string, object?>? metadata = null) =>
        (Code, Message, Metadata) = (code, message, metadata ?? new Dictionary<string, object?>());

    internal Error()
    {
        Code = null!;
        Message = null!;
        Metadata = null!;
    }

    public string Code { get; }

    public string Message { get; }

    public IReadOnlyDictionary<string, object?> Metadata { get; }

    public Error WithMetadata(IReadOnlyDictionary<string, object?>? metadata) => new(Code, Message, metadata);

    public bool Equals(Error? other) =>
        other is not null && other.GetType() == GetType() && other.Code == Code && other.Message == Message;

    public override bool Equals(object? obj) => Equals(obj as Error);

    public override int GetHashCode() =>
        (StringComparer.Ordinal.GetHashCode(Code) * 397) ^ (Message is null ? 0 : StringComparer.Ordinal.GetHashCode(Message));

    public override string ToString()
    {
        var text = new StringBuilder($"Error: [{Code}] {Message}");
        foreach (var (key, value) in Metadata ?? new Dictionary<string, object?>())
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"\n- {key}: {value}");
        }

        return text.ToString();
    }
}
