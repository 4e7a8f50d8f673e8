/*
 * Forwards to the framework's null check, passing the caller's own argument text so that the
 * exception names it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kelbrine.Foundation;

/// <summary>Argument checks.</summary>
public static class ArgumentHelper
{
    public static void ThrowIfNull([NotNull] object? value, [CallerArgumentExpression(nameof(value))] string? name = null) =>
        ArgumentNullException.ThrowIfNull(value, name);
}
