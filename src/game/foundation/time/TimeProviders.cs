using Quorvane.Platform.Basics;

namespace Kelbrine.Foundation;

/// <summary>The device's wall clock. Whatever the names say, both answers are UTC.</summary>
public interface ISystemTimeProvider
{
    DateTime GetSystemLocalDateTime();

    /// <summary>Unix seconds.</summary>
    long GetSystemLocalTime();
}

/// <summary>A clock that the player cannot set.</summary>
public interface IBootTickProvider
{
    /// <summary>Whole seconds since the device started, its sleep included.</summary>
    long GetSystemBootTick();
}

/// <summary>The host's wall clock.</summary>
public sealed class SystemTimeProvider : ISystemTimeProvider
{
    public DateTime GetSystemLocalDateTime() => Host.Clock.UtcNow;

    public long GetSystemLocalTime() => Host.Clock.UtcNow.ToEpoch();
}

/// <summary>The host's uptime.</summary>
public sealed class BootTickProvider : IBootTickProvider
{
    public long GetSystemBootTick() => (long)Host.Clock.Uptime.TotalSeconds;
}
