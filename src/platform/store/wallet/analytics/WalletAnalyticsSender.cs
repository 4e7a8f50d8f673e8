using Catalog.Modules.Wallet;
using Google.Protobuf;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Wallets.Analytics;

/// <summary>The analytics events of currencies that move. Each is built at once and sent on the main thread.</summary>
public interface IAnalyticsSender
{
    void EarnCurrency(string currency, long amount, long balance, string reason);

    void SpendCurrency(string currency, long amount, long balance, string reason);

    void ConvertCurrency(
        string source, string destination, long sourceAmount, long destinationAmount, long sourceBalance, long destinationBalance, string reason);

    void CurrenciesBalance(IReadOnlyDictionary<string, long> currencies);
}

/// <inheritdoc cref="IAnalyticsSender"/>
public sealed class AnalyticsSender(IAnalytics analytics, IPlatformThreading threading) : IAnalyticsSender
{
    public void EarnCurrency(string currency, long amount, long balance, string reason) =>
        Send(new EarnCurrency { EarnTransaction = Transaction(currency, amount, balance, reason) });

    public void SpendCurrency(string currency, long amount, long balance, string reason) =>
        Send(new SpendCurrency { SpendTransaction = Transaction(currency, amount, balance, reason) });

    public void ConvertCurrency(
        string source, string destination, long sourceAmount, long destinationAmount, long sourceBalance, long destinationBalance, string reason) =>
        Send(new ConvertCurrency
        {
            SpendTransaction = Transaction(source, sourceAmount, sourceBalance, reason),
            EarnTransaction = Transaction(destination, destinationAmount, destinationBalance, reason),
        });

    public void CurrenciesBalance(IReadOnlyDictionary<string, long> currencies)
    {
        var message = new CurrenciesBalance();
        message.Balances.AddRange(currencies.Select(pair => new WalletCurrency { CurrencyType = pair.Key, Amount = pair.Value }));
        Send(message);
    }

    private static Transaction Transaction(string currency, long amount, long balance, string reason) =>
        new() { CurrencyType = currency ?? "", Amount = amount, Balance = balance, Kind = reason ?? "" };

    private void Send(IMessage message) =>
        threading.Dispatch(() => analytics.SendEvent(message, oneTime: false), new DispatchOptions(ThreadType.Main)).Forget();
}
