using System.Collections;
using System.Reflection;

namespace Kelbrine.Foundation;

/// <summary>Plain records as log text.</summary>
public static class ObjectExtensions
{
    /// <summary>"Wins: 3, Moves: 1,2": every public property in the order of declaration.</summary>
    public static string DescribeProperties(this object record) => string.Join(", ", record.GetType()
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Select(property => $"{property.Name}: {Describe(property.GetValue(record))}"));

    private static object? Describe(object? value) => value is ICollection items ? string.Join(',', items.Cast<object>()) : value;
}
