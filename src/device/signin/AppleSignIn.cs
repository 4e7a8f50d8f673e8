using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the phone maker's sign-in, which lasts from run to run.</summary>
public sealed class AppleSignIn(ICredentialStore credentials) : ISignInWithApple
{
    private readonly StandInAccount _account = new(credentials, "apple", "Apple sign-in");

    public bool IsSignedIn => _account.Last is not null;
    public string? UserId => _account.Last?.User;
    public string? IdentityToken => _account.Last?.Token;

    public void SignIn(Action<bool, string?> callback) =>
        _account.Ask(chosen => callback(chosen is not null, chosen is null ? "The sign-in was cancelled" : null));

    public void SignOut() => _account.Forget();
}
