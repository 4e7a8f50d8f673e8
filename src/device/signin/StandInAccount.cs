using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>
/// The one user of a stand-in sign-in. Name and token are made once for the installation, unless settings give them: two
/// installations with the same settings are the same person, and can share an account.
/// </summary>
internal sealed class StandInAccount(ICredentialStore credentials, string service, string title)
{
    public string User => Settings.Get($"signIn.{service}.user") ?? $"player-{Made("user", 6)}";

    public string Token => Settings.Get($"signIn.{service}.token") ?? Made("token", 32);

    /// <summary>Calls back with whether the player went on.</summary>
    public void Ask(Action<bool> answered) => NativePopups.ShowDialog(
        title,
        $"This is a stand-in: no outside service is contacted.\nContinue as {User}?",
        "Continue",
        "Cancel",
        response => answered(response == NativeDialogResponse.Yes));

    private string Made(string what, int length) =>
        Convert.ToHexStringLower(credentials.GetOrCreateSecret($"sign-in-{service}-{what}", length));
}
