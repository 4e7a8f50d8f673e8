using Quorvane.Platform.Networking;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Wallets.Adapters;
using Quorvane.Platform.Wallets.Analytics;
using Quorvane.Platform.Wallets.Cache;
using Quorvane.Platform.Wallets.Encoders;
using Quorvane.Platform.Wallets.Entities;
using Quorvane.Platform.Wallets.Handlers;
using Quorvane.Platform.Wallets.Providers;

namespace Quorvane.Platform.Wallets;

/// <summary>The player's currencies, kept by the wallet service, with the rates between them.</summary>
public interface IWallet
{
    void GetWalletBalance(Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, bool useCacheIfAvailable);

    void GetConversionRates(Action<ICurrencyConversionChart>? onSuccess, Action<WalletError>? onFailure, bool useCacheIfAvailable);

    /// <summary>On the device only.</summary>
    (IWalletBalance? Balance, WalletError? Error) AddFunds(
        TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure);

    void DeductFunds(
        TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, WalletUpdatePolicy updatePolicy);

    /// <summary>The price of an amount of one currency in each currency that converts into it.</summary>
    (IReadOnlyDictionary<string, long>? Costs, WalletError? Error) GetConversionCosts(string destinationCurrencyType, long destinationAmount);

    void ConvertFunds(
        string sourceCurrencyType,
        string destinationCurrencyType,
        long destinationAmount,
        string reason,
        Action<IWalletBalance>? onSuccess,
        Action<WalletError>? onFailure,
        WalletUpdatePolicy updatePolicy);
}

/// <summary>The wallet as the platform builder drives it.</summary>
public interface IWalletInternal
{
    ICharger? CurrencyCharger { get; }
    Storefront.Entities.ICurrencyConverter? CurrencyConverter { get; }

    void Initialize(WalletOptions walletOptions, IAnalytics analytics, IPlatformIdentification identification, IPlatformNetworking networking);
}

/// <inheritdoc cref="IWallet"/>
public sealed class Wallet(IPlatformThreading threading, IPlatformLogger logger) : IWallet, IWalletInternal, IPlatformService
{
    private IReadOnlyWalletCache? _cache;
    private IWalletProvider? _provider;
    private bool _initializing;

    public ICharger? CurrencyCharger { get; private set; }

    public Storefront.Entities.ICurrencyConverter? CurrencyConverter { get; private set; }

    /// <summary>Adds funds on the wallet service; nothing in the platform calls it.</summary>
    public IWalletCheatsProvider? Cheats { get; private set; }

    public PlatformLogLevel LogLevel { get; set; }

    public bool IsInitialized { get; private set; }

    public void Initialize(
        WalletOptions walletOptions, IAnalytics analytics, IPlatformIdentification identification, IPlatformNetworking networking)
    {
        if (IsInitialized || _initializing)
        {
            logger.LogError("Ignoring request to initialize Wallet because it was already requested before");
            return;
        }

        _initializing = true;
        var sender = new AnalyticsSender(analytics, threading);
        var cache = new WalletCache();
        var encoder = new WalletEncoder();
        var calculator = new ConversionCalculator(cache);
        var provider = new WalletProvider(
            cache, encoder, new WalletHandler(networking), sender, logger, calculator, new WalletCurrencyConverter(cache, calculator));
        (_cache, _provider) = (cache, provider);
        Cheats = new WalletCheatsProvider(cache, new WalletCheatsHandler(networking), sender, logger, encoder);
        CurrencyCharger = new CurrencyCharger(cache, sender);
        CurrencyConverter = new CurrencyConverter(cache, provider, walletOptions.ConversionSource);
        provider.Initialize(
            (balance, _) =>
            {
                (IsInitialized, _initializing) = (true, false);
                logger.LogInfo("Wallet service was successfully initialized");
                var amounts = balance.Currencies.Values.Select(currency => $"{currency.Type} {currency.Amount}");

                // Into the game's own log too, whatever the platform's level: support reads balances there.
                Log.Info($"Wallet balance on the server: {string.Join(", ", amounts)}");
                walletOptions.Initialized?.Invoke(this, null);
            },
            error =>
            {
                _initializing = false;
                logger.LogError($"Failed to initialize the Wallet service because the Wallet content could not be fetched: {error}");
                walletOptions.Initialized?.Invoke(null, error);
            });
    }

    public void GetWalletBalance(Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, bool useCacheIfAvailable)
    {
        if (Check(onFailure, "failed getting wallet balance because wallet SDK has not been initialized yet.") is not { } provider)
        {
            return;
        }

        if (useCacheIfAvailable)
        {
            onSuccess?.Invoke(provider.GetWalletBalance().Balance!);
        }
        else
        {
            provider.RequestWalletBalance(onSuccess, onFailure);
        }
    }

    public void GetConversionRates(Action<ICurrencyConversionChart>? onSuccess, Action<WalletError>? onFailure, bool useCacheIfAvailable)
    {
        const string NotReady = "failed getting wallet currency conversion rates because wallet SDK has not been initialized yet.";
        if (Check(onFailure, NotReady) is not { } provider)
        {
            return;
        }

        if (useCacheIfAvailable)
        {
            onSuccess?.Invoke(_cache!.Conversions);
        }
        else
        {
            provider.RequestCurrencyRates(rates => onSuccess?.Invoke(new CurrencyConversionChart(rates)), onFailure);
        }
    }

    public (IWalletBalance? Balance, WalletError? Error) AddFunds(
        TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure)
    {
        const string NotReady = "failed adding funds to wallet because wallet has not been initialized yet.";
        if (Check(onFailure, NotReady) is not { } provider)
        {
            return (null, NotInitialized(NotReady));
        }

        var result = provider.AddFunds(transactionParams);
        if (result.Error is { } error)
        {
            onFailure?.Invoke(error);
        }
        else
        {
            onSuccess?.Invoke(result.Balance!);
        }

        return result;
    }

    public void DeductFunds(
        TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, WalletUpdatePolicy updatePolicy) =>
        Check(onFailure, "failed adding funds to wallet because wallet has not been initialized yet.")
            ?.DeductFunds(transactionParams, onSuccess, onFailure, updatePolicy);

    public (IReadOnlyDictionary<string, long>? Costs, WalletError? Error) GetConversionCosts(
        string destinationCurrencyType, long destinationAmount)
    {
        const string NotReady = "failed getting wallet conversion costs because wallet SDK has not been initialized yet.";
        return Check(null, NotReady) is { } provider
            ? provider.GetConversionCosts(destinationCurrencyType, destinationAmount)
            : (null, NotInitialized(NotReady));
    }

    public void ConvertFunds(
        string sourceCurrencyType,
        string destinationCurrencyType,
        long destinationAmount,
        string reason,
        Action<IWalletBalance>? onSuccess,
        Action<WalletError>? onFailure,
        WalletUpdatePolicy updatePolicy)
    {
        if (Check(onFailure, "failed converting wallet funds because wallet SDK has not been initialized yet.") is not { } provider)
        {
            return;
        }

        if (sourceCurrencyType == destinationCurrencyType)
        {
            onFailure?.Invoke(new WalletError(
                WalletErrorType.UnknownConversionRate,
                "failed converting wallet funds because the source and destination currency types are equal and must be different."));
            return;
        }

        provider.ConvertFunds(sourceCurrencyType, destinationCurrencyType, destinationAmount, reason, onSuccess, onFailure, updatePolicy);
    }

    private static WalletError NotInitialized(string reason) => new(WalletErrorType.NotInitialized, reason);

    private IWalletProvider? Check(Action<WalletError>? onFailure, string reason)
    {
        if (IsInitialized)
        {
            return _provider;
        }

        onFailure?.Invoke(NotInitialized(reason));
        return null;
    }
}
