/*
 * Lets a tester sign in with a typed e-mail address, which becomes the identity's id. The
 * constructor restores the identity from the file, so a login in a later run succeeds without the
 * popup. Otherwise Login shows the popup and stays waiting until one of its two buttons ends in
 * Succeed or Fail.
 */
using Newtonsoft.Json;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform;

/// <summary>The debug login: any typed e-mail address is an identity, kept in a file until the logout.</summary>
public sealed class DummyProvider : LoginProvider
{
    public const string FileName = "platform_dummy_provider.json";

    private readonly IFilePersistency _file;

    public DummyProvider(IFilePersistency file) : base(ProviderType.Dummy)
    {
        _file = file;
        try
        {
            // Content without an id is dropped, because the base class takes any non-null Identity
            // as logged in.
            Identity = file.Read<PlayerInfoFromProvider>() is { Id: not null } bound ? bound : null;
        }
        catch (JsonException)
        {
            Log.Warning($"[Account Manager] Ignoring the unreadable {FileName}.");
        }
    }

    public override void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure)
    {
        if (Identity is not null)
        {
            Succeed(Identity, success);
            return;
        }

        IsWaiting = true;
        var controller = new DummyProviderLoginViewController();
        controller.Present();
        controller.Setup("Dummy Email", Confirm, Cancel);

        void Confirm(string token, string email)
        {
            controller.Dismiss();
            var identity = new PlayerInfoFromProvider(email, token);
            _file.Write(identity);
            Succeed(identity, success);
        }

        void Cancel()
        {
            controller.Dismiss();
            Fail("Canceled", failure);
        }
    }

    protected override void SignOut()
    {
        // The file has to go too, or the next start would restore the identity.
        _file.Delete();
        base.SignOut();
    }
}
