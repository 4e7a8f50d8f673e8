using System.Globalization;
using System.Numerics;

namespace Kelbrine.Protocol;

/// <summary>
/// A conversion rate between two currencies, held as the exact fraction that it stands for, so that the game and the
/// wallet service price a conversion alike and to the unit. A rate travels as a 32-bit float: it is read as the shortest
/// decimal that gives that float back (100 is 100/1, 0.7 is 7/10), and its reverse is the reverse fraction (1/100),
/// where a float of 0.01 would make one unit cost a hair more than 100.
/// </summary>
public readonly record struct CurrencyRatio
{
    private CurrencyRatio(BigInteger numerator, BigInteger denominator)
    {
        var common = BigInteger.GreatestCommonDivisor(numerator, denominator);
        (Numerator, Denominator) = denominator.Sign < 0 ? (-numerator / common, -denominator / common) : (numerator / common, denominator / common);
    }

    /// <summary>Signed; never 0.</summary>
    public BigInteger Numerator { get; }

    /// <summary>Always above 0.</summary>
    public BigInteger Denominator { get; }

    /// <summary>The other way round: one unit of the destination is worth this many of the source.</summary>
    public CurrencyRatio Reverse => new(Denominator, Numerator);

    /// <summary>The fraction of a ratio as it travels, or null for 0 and for what is not a finite number.</summary>
    public static CurrencyRatio? Of(float ratio)
    {
        if (ratio == 0 || !float.IsFinite(ratio))
        {
            return null;
        }

        // The shortest text that reads back as the same float, such as "0.7", "100" or "1.5E-05".
        var text = ratio.ToString("R", CultureInfo.InvariantCulture);
        var exponentAt = text.IndexOfAny(['E', 'e']);
        var exponent = exponentAt < 0 ? 0 : int.Parse(text[(exponentAt + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = exponentAt < 0 ? text : text[..exponentAt];
        var point = mantissa.IndexOf('.', StringComparison.Ordinal);
        if (point >= 0)
        {
            exponent -= mantissa.Length - point - 1;
            mantissa = mantissa.Remove(point, 1);
        }

        var digits = BigInteger.Parse(mantissa, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var scale = BigInteger.Pow(10, Math.Abs(exponent));
        return exponent >= 0 ? new CurrencyRatio(digits * scale, BigInteger.One) : new CurrencyRatio(digits, scale);
    }

    /// <summary>
    /// The amount divided by the ratio and rounded up to a whole unit: what an amount of the destination costs in the
    /// source, or, through the reverse, what an amount of the source yields. Null when that leaves the range of an amount.
    /// </summary>
    public long? DivideRoundingUp(long amount)
    {
        var quotient = BigInteger.DivRem(amount * Denominator, Numerator, out var remainder);
        // Division cuts towards zero, which is already upwards for a quotient below zero.
        if (remainder.Sign != 0 && Math.Sign(amount) == Numerator.Sign)
        {
            quotient++;
        }

        return quotient >= long.MinValue && quotient <= long.MaxValue ? (long)quotient : null;
    }
}
