using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events;

/// <summary>The services that every timed event hands to its base, in one parameter.</summary>
public sealed record EventManagerServices(
    ConnectionManager Connection,
    IDateTimeProvider DateTimeProvider,
    ScheduleManager Schedule,
    PlatformManager Platform,
    PlayerProfileManager PlayerProfile,
    IDataManager Data,
    IFeatureFlagsManager FeatureFlags);
