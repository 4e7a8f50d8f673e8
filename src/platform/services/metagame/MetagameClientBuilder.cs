using Newtonsoft.Json;
using Quorvane.Platform.Basics;
using Tarpex;

namespace Quorvane.Platform.Metagame;

/// <summary>Puts a <see cref="MetagameClient"/> together with its transport.</summary>
public sealed class MetagameClientBuilder(
    IMetagameClientOptions clientOptions,
    IPlatformDeviceInfo deviceInfo,
    IPlatformIdentification identification,
    IPlatformLogger logger,
    IHistogram requestDurationHistogram)
{
    public IMetagameClientOptions ClientOptions { get; set; } = clientOptions;

    public IPlatformLogger Logger { get; set; } = logger;

    public IPlatformDeviceInfo PlatformDeviceInfo { get; set; } = deviceInfo;

    public IPlatformIdentification Identification { get; set; } = identification;

    public ITarpexBinding TarpexBinding { get; set; } = new TarpexBinding();

    public IHistogram RequestDurationHistogram { get; } = requestDurationHistogram;

    public ITarpexQueueDispatcher Dispatcher => TarpexBinding.QueueDispatcher;

    public IMetagameClient Build()
    {
        var options = ClientOptions;
        var json = new JsonSerializerSettings { ContractResolver = new SnakeCaseContractResolver() };
        var client = new TarpexClient(
            options.EnableReconnect, options.CertificateName, options.ConnectionTimeout, Dispatcher, TarpexBinding)
        {
            SerializerFactory = new SerializerFactory(json),
        };
        return new MetagameClient(
            options.Host,
            options.Port,
            client,
            PlatformDeviceInfo,
            Identification,
            Logger,
            RequestDurationHistogram,
            options.ConnectionRetries,
            options.HandshakeParameters);
    }
}

/// <summary>Names the members of plain bodies as the game server does. Every capital starts a word: ID becomes i_d.</summary>
public sealed class SnakeCaseContractResolver : DelegateContractResolver
{
    public static string ToSnakeCase(string text) => string.IsNullOrEmpty(text)
        ? text
        : string.Concat(text.Select((letter, index) =>
            $"{(index > 0 && char.IsUpper(letter) ? "_" : "")}{char.ToLowerInvariant(letter)}"));

    protected override string ResolvePropertyName(string propertyName) => ToSnakeCase(propertyName);
}
