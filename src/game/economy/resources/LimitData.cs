namespace Kelbrine.Economy;

/// <summary>The starting balance and the bounds of one stored resource.</summary>
public sealed class LimitData(int defaultValue, int minValue, int maxValue)
{
    public LimitData()
        : this(0, 0, 0)
    {
    }

    public int DefaultValue { get; set; } = defaultValue;
    public int MaxValue { get; set; } = maxValue;
    public int MinValue { get; set; } = minValue;
}
