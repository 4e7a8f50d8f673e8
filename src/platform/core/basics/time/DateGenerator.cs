namespace Quorvane.Platform.Basics;

/// <summary>A source of the current date.</summary>
public interface IDateGenerator
{
    DateTimeOffset Now { get; }

    long NowUnixTimeInSeconds { get; }
}

/// <summary>The device's UTC time.</summary>
public sealed class DateGenerator : IDateGenerator
{
    public DateTimeOffset Now => new(Host.Clock.UtcNow.Ticks, TimeSpan.Zero);

    public long NowUnixTimeInSeconds => Now.ToUnixTimeSeconds();
}
