using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the games service's sign-in, which lasts for one run.</summary>
public sealed class GamesSignIn(ICredentialStore credentials) : IPlayGamesClient
{
    private readonly StandInAccount _account = new(credentials, "games", "Games sign-in");
    private PlayGamesClientConfiguration? _configuration;
    private StandInIdentity? _identity;
    private bool _isActive;

    public bool DebugLogEnabled { get; set; }
    public bool IsAuthenticated => _identity is not null;
    public string? UserId => _identity?.User;
    public string? Email => UserId is { } user && !user.Contains('@') ? $"{user}@games.invalid" : UserId;
    public string? IdToken => _configuration is { RequestIdToken: true } ? _identity?.Token : null;

    public void InitializeInstance(PlayGamesClientConfiguration configuration) => _configuration = configuration;

    public void Activate() => _isActive = true;

    public void Authenticate(Action<bool, string?> callback)
    {
        if (IsAuthenticated || !_isActive)
        {
            callback(IsAuthenticated, _isActive ? null : "The games sign-in was not activated.");
            return;
        }

        _account.Ask(chosen =>
        {
            _identity = chosen;
            callback(chosen is not null, chosen is null ? "Authentication canceled" : null);
        });
    }

    public void AuthenticateSilently(Action<bool> callback)
    {
        if (_isActive)
        {
            _identity ??= _account.Last;
        }

        callback(IsAuthenticated);
    }

    // The service still knows who signed in last, as a phone does, so that a quiet sign-in can find them again.
    public void SignOut() => _identity = null;
}
