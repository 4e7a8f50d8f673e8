using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the games service's sign-in, which lasts for one run.</summary>
public sealed class GamesSignIn(ICredentialStore credentials) : IPlayGamesClient
{
    private readonly StandInAccount _account = new(credentials, "games", "Games sign-in");
    private PlayGamesClientConfiguration? _configuration;
    private bool _isActive;

    public bool DebugLogEnabled { get; set; }
    public bool IsAuthenticated { get; private set; }
    public string? UserId => IsAuthenticated ? _account.User : null;
    public string? Email => UserId is { } user && !user.Contains('@') ? $"{user}@games.invalid" : UserId;
    public string? IdToken => IsAuthenticated && _configuration is { RequestIdToken: true } ? _account.Token : null;

    public void InitializeInstance(PlayGamesClientConfiguration configuration) => _configuration = configuration;

    public void Activate() => _isActive = true;

    public void Authenticate(Action<bool, string?> callback)
    {
        if (IsAuthenticated || !_isActive)
        {
            callback(IsAuthenticated, _isActive ? null : "The games sign-in was not activated.");
            return;
        }

        _account.Ask(agreed =>
        {
            IsAuthenticated = agreed;
            callback(agreed, agreed ? null : "Authentication canceled");
        });
    }

    public void SignOut() => IsAuthenticated = false;
}
