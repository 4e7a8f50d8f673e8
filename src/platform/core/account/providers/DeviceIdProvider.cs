namespace Quorvane.Platform;

/// <summary>Logs in as the device itself. Its token is no secret and proves nothing.</summary>
public sealed class DeviceIdProvider(IPlatformIdentification identification) : LoginProvider(ProviderType.DeviceId)
{
    private const string PlaceholderToken = "token";

    public override void Login(Action<PlayerInfoFromProvider>? success, Action<string>? failure) =>
        Succeed(new PlayerInfoFromProvider(identification.DeviceId, PlaceholderToken), success);
}
