using System.Globalization;

namespace Kelbrine.Engine;

/// <summary>
/// The texts of whole numbers as counters show them. The small ones are made once and kept, so a counter that counts down
/// through a combo, as a goal's does, makes no string for a number it has shown before.
/// </summary>
public static class Numerals
{
    private const int Kept = 4096;

    private static readonly string?[] Texts = new string?[Kept];

    /// <summary>The number in plain digits, as <see cref="int.ToString(IFormatProvider)"/> writes it with the invariant culture.</summary>
    public static string Of(int number) => (uint)number < Kept
        ? Texts[number] ??= number.ToString(CultureInfo.InvariantCulture)
        : number.ToString(CultureInfo.InvariantCulture);
}
