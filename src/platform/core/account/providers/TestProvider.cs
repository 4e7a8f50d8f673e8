namespace Quorvane.Platform;

/// <summary>Is always logged in as the social network's test user, whose id and token are settings.</summary>
public sealed class TestProvider : LoginProvider
{
    public TestProvider() : base(ProviderType.Facebook) => Identity = ReadIdentity();

    public override void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure) =>
        Succeed(ReadIdentity(), success);

    protected override void SignOut() => Identity = ReadIdentity();

    private static PlayerInfoFromProvider ReadIdentity() =>
        new(Settings.Get("signIn.test.user"), Settings.Get("signIn.test.token"));
}
