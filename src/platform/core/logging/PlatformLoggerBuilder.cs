/*
 * Collects settings through chained calls and turns them into a PlatformLogger in Build. The
 * setters only store values; the checks wait until Build, so the setters may be called in any
 * order before it. Build refuses bad remote settings first, then picks the given remote sink or
 * makes the default one, and last creates the logger and adds the custom fields. Failures come
 * back as the Error of the pair instead of being thrown.
 */
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Logging;

/// <summary>Names the session that log messages belong to.</summary>
public interface ISessionIDProvider
{
    string GetSessionID();
}

/// <summary>One session id for the whole process.</summary>
public sealed class SessionIDProvider : ISessionIDProvider
{
    /// <summary>
    /// Static, so separate providers, and thus separate builders, give the same id until the
    /// process ends.
    /// </summary>
    private static readonly string Id = Guid.NewGuid().ToString();

    public string GetSessionID() => Id;
}

/// <summary>The log service files messages by project, so remote logging needs a project id.</summary>
public sealed class NoProjectIdException() : Exception(
    "You attempted to create a logger instance with remote logging enabled, but no project identifier was set.");

/// <summary>Puts a <see cref="PlatformLogger"/> and its sinks together.</summary>
public sealed class PlatformLoggerBuilder(
    IPlatformIdentification? identification, IPlatformThreading threading, PlatformLoggerOptions? options = null)
{
    private readonly PlatformLoggerOptions _options = options ?? new PlatformLoggerOptions();
    /// <summary>
    /// A field set twice keeps its last value.
    /// </summary>
    private readonly Dictionary<string, object?> _fields = [];
    private ISessionIDProvider _sessionIds = new SessionIDProvider();
    private ILocalLogger? _local = new LocalLogger();
    private IRemoteLogger? _remote;
    /// <summary>
    /// Starts as three nulls, which Build treats as not set. Needed only when Build makes the
    /// default remote sink.
    /// </summary>
    private (IPlatformNetworking? Networking, ILifecycleEventObserver? Lifecycle, IPlatformThreading? Threading) _forRemote;

    public PlatformLoggerBuilder WithCustomField(string field, object? value) => Set(() => _fields[field] = value);

    public PlatformLoggerBuilder WithCustomFields(IReadOnlyDictionary<string, object?> fields) =>
        fields.Aggregate(this, (builder, field) => builder.WithCustomField(field.Key, field.Value));

    public PlatformLoggerBuilder SetSessionIDProvider(ISessionIDProvider provider) => Set(() => _sessionIds = provider);

    public PlatformLoggerBuilder SetLocalLogger(ILocalLogger? logger) => Set(() => _local = logger);

    /// <summary>A sink given here is used even when the options leave remote logging off.</summary>
    public PlatformLoggerBuilder SetRemoteLogger(IRemoteLogger? logger) => Set(() => _remote = logger);

    public PlatformLoggerBuilder SetRemoteLoggerDependencies(
        IPlatformNetworking? networking, ILifecycleEventObserver? lifecycle, IPlatformThreading? remoteThreading) =>
        Set(() => _forRemote = (networking, lifecycle, remoteThreading));

    /// <summary>Gives exactly one of the two.</summary>
    public (PlatformLogger? Logger, Exception? Error) Build()
    {
        var remoteOptions = _options.RemoteLoggerOptions;
        // Applies even when a remote sink was given. It also rejects a null identification, which
        // is why the default sink below can use it without a null check. With remote logging off,
        // a null identification is accepted.
        if (remoteOptions.IsEnabled && string.IsNullOrEmpty(identification?.GameTokenId))
        {
            return (null, new NoProjectIdException());
        }

        var sessionId = _sessionIds.GetSessionID();
        var remote = _remote;
        if (remoteOptions.IsEnabled && remote is null)
        {
            // Matches only when all three are non-null; a single missing one leads to the error.
            if (_forRemote is not ({ } networking, { } lifecycle, { } remoteThreading))
            {
                return (null, new InvalidOperationException(
                    "The default Remote Logger could not be initialized because its dependencies were not set. You need to " +
                    "either set it using SetRemoteLoggerDependencies or set a RemoteLogger instance through SetRemoteLogger."));
            }

            var client = new LoggingServiceClient(networking, remoteThreading);
            remote = new RemoteLogger(client, identification!, lifecycle, sessionId, remoteOptions);
        }

        var formatter = new LocalLogFormatter(_options.EnableHumanReadableOutput);
        // Created after the last failure return, because its constructor subscribes to a
        // process-wide event and a logger that was never handed out could not be disposed.
        var logger = new PlatformLogger(_options.LogLevel, identification, threading, _local, remote, formatter, sessionId);
        // Copies the pairs, so later calls on the builder do not change a logger that is already
        // built.
        logger.WithFields(_fields);
        return (logger, null);
    }

    /// <summary>
    /// Runs the change at once and returns the builder, which lets each setter be a single chained
    /// expression.
    /// </summary>
    private PlatformLoggerBuilder Set(Action change)
    {
        change();
        return this;
    }
}
