using Quorvane.Platform.Wallets;

namespace Quorvane.Platform
{
    /// <summary>
    /// How a game switches the wallet on. The callback gets the wallet, or the reason why it did not start. With a
    /// conversion source, the store makes up for missing currencies by converting from that one.
    /// </summary>
    public sealed record WalletOptions(Action<IWallet?, WalletError?>? Initialized, string? ConversionSource = null);

    /// <summary>Amounts of currencies, and where in the game they move.</summary>
    public sealed record TransactionParams(string TransactionLocation, IReadOnlyDictionary<string, long> Currencies);
}

namespace Quorvane.Platform.Wallets
{
    /// <summary>Why a call of the wallet failed.</summary>
    public enum WalletErrorType
    {
        UnknownCurrencyType = 0,
        InvalidCurrencyAmount = 1,
        NotInitialized = 2,
        InsufficientFunds = 3,
        UnknownConversionRate = 4,
        NetworkResponseError = 5,
    }

    /// <summary>Whether a change of a balance is also made on the wallet service.</summary>
    public enum WalletUpdatePolicy
    {
        SyncCacheWithService = 0,
        CacheOnly = 1,
    }

    /// <summary>A failed call of the wallet.</summary>
    public sealed record WalletError(WalletErrorType Error, string Reason)
    {
        /// <summary>
        /// From the code of an error of the wallet service. A code that names no kind, such as one for an answer that
        /// could not be read, is a network error.
        /// </summary>
        public WalletError(string errorTypeName, string reason)
            : this(Enum.TryParse<WalletErrorType>(errorTypeName, ignoreCase: true, out var type) && Enum.IsDefined(type)
                ? type
                : WalletErrorType.NetworkResponseError, reason)
        {
        }

        public override string ToString() => $"{Error}: {Reason}";
    }
}
