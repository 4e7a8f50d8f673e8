/*
 * Signs the player in through the Play Games client. The constructor configures and activates the
 * client, and each Login then authenticates through it and ends in Succeed or Fail. The login
 * state comes from the client, but the user id is the e-mail address in the identity that a
 * successful login stored.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <summary>Logs in through the games service. The account service knows the player by their e-mail address.</summary>
public sealed class GooglePlayGamesProvider : LoginProvider
{
    private readonly IPlayGamesClient _client;
    private readonly IPlatformLogger _logger;

    public GooglePlayGamesProvider(IPlayGamesClient client, IPlatformLogger logger, PlayGamesClientConfiguration configuration)
        : base(ProviderType.GooglePlayGames)
    {
        // Login passes the id token on as the identity's token, so a configuration that does not
        // request one is refused at construction.
        if (!configuration.RequestIdToken)
        {
            throw new ArgumentException("PlayGamesClientConfiguration MUST be build with RequestIdToken()");
        }

        (_client, _logger) = (client, logger);
        // The configuration must be in place before Activate makes this client the active
        // platform.
        client.InitializeInstance(configuration);
        client.DebugLogEnabled = true;
        client.Activate();
    }

    /// <summary>
    /// The email scope is needed because GetUserId returns the address.
    /// </summary>
    public static PlayGamesClientConfiguration BuildDefaultPlayGamesClientConfiguration() =>
        new(RequestServerAuthCode: true, ForceRefresh: false, RequestIdToken: true, ["email"]);

    /// <summary>
    /// Null until a login has stored a PlayerInfo.
    /// </summary>
    public string? GetUserEmail() => (Identity as PlayerInfo)?.Email;

    public override string? GetUserId() => GetUserEmail();

    public override bool IsLogged() => _client.IsAuthenticated;

    public override void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure)
    {
        IsWaiting = true;
        _client.Authenticate((succeeded, error) =>
        {
            if (succeeded)
            {
                _logger.LogDebug($"{nameof(GooglePlayGamesProvider)}: Successfully logged to Google Play Games");
                Succeed(new PlayerInfo(_client.UserId, _client.IdToken, _client.Email), success);
                return;
            }

            // Gives the log and the caller a reason even when the client supplies none.
            var reason = string.IsNullOrEmpty(error) ? "Authenticate result was false and error message was empty" : error;
            _logger.LogError($"{nameof(GooglePlayGamesProvider)}: Failed to login. Error: {reason}");
            Fail(reason, failure);
        });
    }

    protected override void SignOut() => _client.SignOut();

    /// <summary>An identity at the games service.</summary>
    public sealed class PlayerInfo(string? id, string? token, string? email) : PlayerInfoFromProvider(id, token)
    {
        public string? Email { get; } = email;
        public string? ProviderID => Email;
    }
}
