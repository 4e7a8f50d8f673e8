/*
 * Logs a player in through the native sign-in and keeps the result in the inherited Identity.
 * Login first asks SignedInIdentity, which picks up a sign-in that already stands, and only
 * without one starts the native sign-in, whose callback ends in Succeed or Fail.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <summary>Logs in through the phone maker's sign-in, which outlives the run.</summary>
public sealed class SignInWithAppleProvider(ISignInWithApple signIn, IPlatformLogger logger)
    : LoginProvider(ProviderType.SignInWithApple)
{
    public override bool IsLogged() => signIn.IsSignedIn;

    public override string? GetUserId() => SignedInIdentity()?.Id;

    public override void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure)
    {
        if (SignedInIdentity() is { } identity)
        {
            Succeed(identity, success);
            return;
        }

        IsWaiting = true;
        signIn.SignIn((succeeded, error) =>
        {
            // Success without a user id counts as a failure, and as error may then be empty, a
            // reason is supplied below.
            if (succeeded && SignedInIdentity() is { } signedIn)
            {
                logger.LogDebug($"{nameof(SignInWithAppleProvider)}: Successfully signed in");
                Succeed(signedIn, success);
                return;
            }

            var reason = string.IsNullOrEmpty(error) ? "The sign-in gave no identity" : error;
            logger.LogDebug($"{nameof(SignInWithAppleProvider)}: Failed to sign in. {reason}");
            Fail(reason, failure);
        });
    }

    protected override void SignOut()
    {
        signIn.SignOut();
        base.SignOut();
    }

    /// <summary>
    /// Fills Identity on first need and returns the kept one afterwards. A null is not kept, so the
    /// next call asks the native side again.
    /// </summary>
    private PlayerInfoFromProvider? SignedInIdentity() =>
        Identity ??= signIn is { IsSignedIn: true, UserId: { } user } ? new(user, signIn.IdentityToken) : null;
}
