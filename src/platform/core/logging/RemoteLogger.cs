/*
 * Gathers log messages in memory and posts them to the log service in batches. RemoteLogger.Log
 * only adds to a buffer; a FlushLoop calls Flush, which empties the buffer into one request body.
 * LoggingServiceClient then serializes and posts that body in work dispatched through the
 * threading service. The buffer is shared between logging threads and the loop, so it is touched
 * only under its lock.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Logging;

/// <summary>The sink that sends messages away. It is called on the thread that logs.</summary>
public interface IRemoteLogger
{
    void Log(LogMessage message);

    void Pause();

    void Resume();
}

/// <summary>Delivers one batch to the log service.</summary>
public interface ILoggingServiceClient<in TBody>
{
    Task SendFlushDispatcher(TBody body, Action<ErrorResponse>? onFail = null, Action? onSuccess = null);
}

/// <summary>Posts batches as ASCII JSON with snake-case keys.</summary>
public sealed class LoggingServiceClient(IPlatformNetworking networking, IPlatformThreading threading)
    : ILoggingServiceClient<LoggingServiceRequestBody>
{
    /// <summary>
    /// Turns ProjectId into project_id, for example.
    /// </summary>
    private static readonly JsonSerializerSettings SnakeCase = new()
    {
        ContractResolver = new DelegateContractResolver { NamingStrategy = new SnakeCaseNamingStrategy() },
    };

    public Task SendFlushDispatcher(
        LoggingServiceRequestBody body, Action<ErrorResponse>? onFail = null, Action? onSuccess = null) =>
        threading.Dispatch(() =>
        {
            try
            {
                var bytes = Encoding.ASCII.GetBytes(JsonConvert.SerializeObject(body, SnakeCase));
                networking.SendFlush<LoggingResponse>(PlatformServices.RemoteLoggingHost.Url("v1/flush"), bytes, null, onFail, onSuccess);
            }
            catch (JsonException error)
            {
                // A batch that cannot be serialized is reported like a failed request, with code 0
                // because nothing was sent.
                onFail?.Invoke(new ErrorResponse(0, error.Message));
            }
        });
}

/// <summary>Buffers messages and sends them at an interval and on leaving the foreground. A failed batch is lost.</summary>
public sealed class RemoteLogger : IRemoteLogger, IDisposable
{
    /// <summary>
    /// Also serves as the lock object for Log and Flush.
    /// </summary>
    private readonly List<LogMessage> _buffer = [];
    private readonly ILoggingServiceClient<LoggingServiceRequestBody> _client;
    private readonly IPlatformIdentification _identification;
    private readonly string _sessionId;
    private readonly FlushLoop _loop;

    public RemoteLogger(
        ILoggingServiceClient<LoggingServiceRequestBody> client,
        IPlatformIdentification identification,
        ILifecycleEventObserver lifecycle,
        string sessionId,
        IRemoteLoggerOptions options)
    {
        (_client, _identification, _sessionId) = (client, identification, sessionId);
        // The interval is passed as a function that reads the options on each call, not as a fixed
        // number.
        _loop = new FlushLoop(lifecycle, () => options.LogUploadIntervalInSeconds, Flush);
    }

    public void Log(LogMessage message)
    {
        lock (_buffer)
        {
            _buffer.Add(message);
        }
    }

    /// <summary>
    /// Affects the loop alone; Log goes on filling the buffer.
    /// </summary>
    public void Pause() => _loop.Pause();

    public void Resume() => _loop.Resume();

    public void Dispose() => _loop.Dispose();

    private void Flush()
    {
        LogMessage[] messages;
        // Copying and clearing under one lock keeps a message that arrives meanwhile from being
        // cleared unsent or sent twice. Sending happens after the lock is released, so logging
        // threads do not wait for it.
        lock (_buffer)
        {
            messages = [.. _buffer];
            _buffer.Clear();
        }

        // An interval without messages makes no request.
        if (messages.Length > 0)
        {
            // The project's details are read at each flush, whereas the session id was fixed at
            // construction. No callbacks are given, so the outcome is not looked at here.
            _client.SendFlushDispatcher(new LoggingServiceRequestBody
            {
                ProjectId = _identification.GameTokenId,
                ProjectName = _identification.BundleId,
                ProjectVersion = _identification.GameVersion,
                SessionId = _sessionId,
                Messages = messages,
            }).Forget();
        }
    }
}
