using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Quorvane.Platform.Basics;

/// <summary>A source of new ids.</summary>
public interface IIdGenerator
{
    string GenerateId();
}

/// <summary>Makes random UUIDs.</summary>
public sealed class GuidGenerator : IIdGenerator
{
    public string GenerateId() => Guid.NewGuid().ToString();
}

/// <summary>Tells whether an account id is a UUID in its hyphenated form.</summary>
public static partial class UUIDValidator
{
    public static bool IsValidUUID([NotNullWhen(true)] string? id) => id is not null && Pattern().IsMatch(id);

    [GeneratedRegex("^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}$")]
    private static partial Regex Pattern();
}
