/*
 * Moves one connection from Disconnected through Connecting to Connected, which it reaches only
 * when the server has accepted the account. Connect keeps its distance from a recent failure, sees
 * to the platform sign-in and opens the connection; from there the platform's events carry on, and
 * OnConnected authenticates. Going down always passes through the Status setter, which raises the
 * generation, and Connect and OnConnected compare generations after waiting to learn whether they
 * are still current. Attach must run before Connect. Retrying is left to ConnectionManager, which
 * also listens to Authenticated and Refused.
 */
using Google.Protobuf;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Services;
using Newtonsoft.Json;
using Protos;
using Quorvane.Platform.Metagame;

namespace Kelbrine.Server;

/// <summary>What goes with the authentication request, as JSON.</summary>
public sealed record AuthenticationArgs(string? TenantID);

/// <summary>Takes the platform's connection through connecting and authenticating, and keeps its status.</summary>
internal sealed class ConnectionSession(PlatformManager platformManager, AuthenticationConfigurator authentication) : IDisposable
{
    private const float SecondsBetweenFailures = 1;
    private const float SignInSeconds = 3;

    private static readonly IKelbrineLogger Logger = ConnectionManager.Logger;

    /// <summary>
    /// Null until the first failure. The sum in Connect is then null too, which matches no positive
    /// rest, so there is no wait.
    /// </summary>
    private double? _lastFailedConnectionTime;

    // Counts disconnections. Whatever was awaited across one belongs to a connection that is gone, and must change nothing.
    private int _generation;

    public event Action? Authenticated;

    /// <summary>The server does not know the account, or does not want it.</summary>
    public event Action? Refused;

    public IMetagameConnection? Connection { get; private set; }

    /// <summary>Whether the game wants a connection.</summary>
    public bool IsWanted { get; set; }

    public ConnectionStatus Status
    {
        get;
        private set
        {
            // Setting the same value again does nothing. A platform event that confirms a
            // disconnection already recorded therefore neither raises the generation nor is
            // announced.
            if (field != value)
            {
                field = value;
                // The new value and generation are in place before the announcement, so a listener
                // that calls back sees the finished change.
                _generation += value == ConnectionStatus.Disconnected ? 1 : 0;
                ConnectionManager.Announce(new ConnectionStatusChanged(value), "ConnectionStatusChanged");
            }
        }
    } = ConnectionStatus.Disconnected;

    public void Attach(IMetagameConnection connection)
    {
        Connection = connection;
        connection.OnConnected += () => OnConnected().Forget();
        // A renewed connection has to authenticate again, just like a new one.
        connection.OnReconnected += () => OnConnected().Forget();
        connection.OnDisconnected += error => OnDisconnected(error).Forget();
        // A failed attempt and a lost connection end in the same state, and the watcher in
        // ConnectionManager picks up from there.
        connection.OnFailedToConnect += error => OnDisconnected(error).Forget();
        connection.OnKicked += () => OnKicked().Forget();
    }

    /// <summary>One attempt, unless one is running or the connection is up. Its outcome arrives through the events.</summary>
    public async Task Connect(CancellationToken cancellation)
    {
        if (!IsWanted || Status != ConnectionStatus.Disconnected)
        {
            return;
        }

        var generation = _generation;
        // Set before the first await, so a second call made meanwhile returns at the check above.
        Status = ConnectionStatus.Connecting;
        // Keeps attempts at least a second away from the last failure. If that was at 10.0 and it
        // is now 10.4, the rest is 0.6 seconds.
        if (_lastFailedConnectionTime + SecondsBetweenFailures - Time.Real is > 0 and var rest)
        {
            await Wait.Seconds(rest, cancellation);
        }

        try
        {
            if (generation == _generation && Reachability.Sample() && !platformManager.IsAuthenticated)
            {
                await WaitForSignIn(cancellation);
            }

            // A disconnection during the waits has ended this attempt, and a newer one may already
            // own the status.
            if (generation != _generation)
            {
                return;
            }

            if (platformManager.IsAuthenticated && Reachability.Sample())
            {
                // The status is still Connecting when this returns. OnConnected raises it after
                // authentication.
                await Connection!.Connect();
            }
            else
            {
                // Without a network or a sign-in nothing was tried on the server, so no failure
                // time is recorded.
                Status = ConnectionStatus.Disconnected;
            }
        }
        catch (Exception error)
        {
            // An error from an outdated attempt must not take down the connection that followed
            // it.
            if (generation == _generation)
            {
                Fail(isForced: true);
                Logger.Warn($"Connection failed due to : {error.Message}");
            }
        }
    }

    public void DisconnectUnderlyingConnection(bool isForced)
    {
        // Comes first, so work in progress is outdated and the status is right even if the
        // platform's call throws.
        Status = ConnectionStatus.Disconnected;
        try
        {
            Connection?.Disconnect(isForced);
        }
        catch (Exception error)
        {
            Logger.Warn($"Disconnect error from sdk:{error.Message}");
        }
    }

    public void Dispose()
    {
        IsWanted = false;
        DisconnectUnderlyingConnection(isForced: false);
    }

    private static long MillisecondsSince(double start) => (long)((Time.Real - start) * 1000);

    private async Task WaitForSignIn(CancellationToken cancellation)
    {
        var start = Time.Real;
        authentication.RequestAuthenticate();
        Logger.Debug("Waiting Auth in Platform SDK");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        using var timeout = limit.CancelAfterSeconds(SignInSeconds);
        // Losing the network ends the wait as well, since no sign-in can then be expected. Connect
        // checks both conditions again afterwards.
        await Wait.Until(() => platformManager.IsAuthenticated || !Reachability.Sample(), limit.Token);
        Logger.Debug($"Auth time (1): {MillisecondsSince(start)}");
    }

    private async Task OnConnected()
    {
        await MainThread.Switch();
        if (!Reachability.Sample())
        {
            DisconnectUnderlyingConnection(isForced: false);
            return;
        }

        // Taken after the thread switch, so that only disconnections during the authentication
        // count. Setting Connecting below does not raise it.
        var generation = _generation;
        Status = ConnectionStatus.Connecting;
        if (BuildAuthenticationRequest() is not { } request)
        {
            Fail(isForced: false);
            return;
        }

        var start = Time.Real;
        var error = await Authenticate(request);
        Logger.Debug($"Auth time (2): {MillisecondsSince(start)}");
        if (generation != _generation)
        {
            return;
        }

        // These two codes make ConnectionManager disable the connection. Other errors, a timeout
        // among them, count as failures and are tried again.
        if (error is MetagameServerError { Code: "401" or "403" } refusal)
        {
            Logger.Warn($"Player unauthorized {refusal.Code} (account deleted or invalid) - connection will be disabled.");
            Refused?.Invoke();
        }
        else if (error is not null)
        {
            Fail(isForced: false);
        }
        else if (!Reachability.Sample())
        {
            // The network went, not the server: the next attempt need not keep its distance from a failure.
            DisconnectUnderlyingConnection(isForced: false);
        }
        else
        {
            IsWanted = true;
            // Must come before Authenticated, whose listener adds the push routes and would be
            // turned away while the status is not Connected.
            Status = ConnectionStatus.Connected;
            Authenticated?.Invoke();
        }
    }

    private static AuthenticateArgs? BuildAuthenticationRequest()
    {
        try
        {
            // Read anew for each authentication, so the request carries the account and token of
            // the moment. If reading them fails, null makes the caller record a failed attempt.
            var identification = PlatformManager.PlatformSDK.Identification;
            Logger.Debug($"Authenticating account {identification.Player.AccountId} of tenant {identification.TenantId}");
            var arguments = JsonConvert.SerializeObject(new AuthenticationArgs(identification.TenantId));
            return new AuthenticateArgs
            {
                Id = identification.Player.AccountId,
                SecurityToken = identification.Player.AuthenticationToken,
                AdditionalArgs = ByteString.CopyFromUtf8(arguments),
            };
        }
        catch (Exception error)
        {
            Logger.Error($"Authentication failed {error.Message}");
            return null;
        }
    }

    /// <summary>Null on success. Without a limit, a silent server would leave the status at Connecting for good.</summary>
    private async Task<Exception?> Authenticate(AuthenticateArgs request)
    {
        using var limit = new CancellationTokenSource();
        using var timeout = limit.CancelAfterSeconds(RouteSender.TimeoutSeconds);
        try
        {
            var result = await Connection!.Request<AuthenticateResponse>(Routes.Authenticate, request).WaitAsync(limit.Token);
            // Throwing the server's error brings refusals and timeouts to the same catch, which
            // returns them for OnConnected to sort.
            var response = result.IsSuccessful ? result.Value : throw result.Exception;
            Logger.Debug($"Metagame Authenticated: {response.Code} accountID: {request.Id}");
            return null;
        }
        catch (Exception error)
        {
            Logger.Warn($"Authentication returned error - {error.Message}");
            return error;
        }
    }

    private void Fail(bool isForced)
    {
        // Connect measures its one-second distance from this moment.
        _lastFailedConnectionTime = Time.Real;
        DisconnectUnderlyingConnection(isForced);
    }

    private async Task OnDisconnected(MetagameConnectionError? error)
    {
        await MainThread.Switch();
        Logger.Debug($"Disconnected due to underlying connection error: {error}");
        Status = ConnectionStatus.Disconnected;
    }

    private async Task OnKicked()
    {
        await MainThread.Switch();
        Logger.Debug("Backend: Kicked");
        // Cleared before the drop. The watcher keeps running after a kick, and would otherwise
        // connect again.
        IsWanted = false;
        DisconnectUnderlyingConnection(isForced: false);
        Broker.Publish(new MetagameKicked());
    }
}
