/*
 * Ties the stored account to outside identities through the login controller, with callbacks
 * instead of return values. Linking and recovering share two steps, a provider login and then a
 * look-up of the account that the identity belongs to, but linking wants that look-up to find
 * nothing while recovering needs it to find an account. Linking, unlinking and listing read the
 * store first and fail at once when it is empty. Wherever the stored account is replaced, the
 * store is written first, then the request headers and the current player follow, so a failed
 * write leaves all three as they were.
 */
using Quorvane.Platform.Networking;

namespace Quorvane.Platform;

/// <summary>Links the stored account to outside identities, and switches to the account that an identity already has.</summary>
internal sealed class ProviderLinks(
    ILoginController login,
    AccountStore store,
    IPlatformNetworkingInternal networking,
    IPlatformIdentificationInternal identification,
    AccountCounters counters,
    IPlatformLogger logger)
{
    /// <summary>
    /// The look-up's answer for an identity without an account: Associate may then link it, and
    /// Recover reports NoAccountFound.
    /// </summary>
    private const int NotFound = 404;

    /// <summary>
    /// While this is null, account changes go unreported but the counters still run.
    /// </summary>
    public IAccountManagerAnalytics? Analytics { get; set; }

    /// <summary>
    /// The account read at the start serves the whole chain: the callbacks compare with it and link
    /// it without reading the store again.
    /// </summary>
    public void Associate(ProviderType type, Action? success, Action<IAccountAssociationError>? failure)
    {
        if (store.Read() is not { } account)
        {
            Fail(new(AccountAssociationErrorType.InternalError,
                "Player not authenticated with the Authentication Service yet, " +
                "you must authenticate before calling this method"));
            return;
        }

        login.Login(
            type,
            _ => login.RecoverAccount(type, found => Found(found.Account), LinkUnlessLookUpFailed, isSwitchingAccount: false),
            error => Fail(new(AccountAssociationErrorType.LoginWithProviderFailed, error.Message), error.Code));

        // The identity already has an account. If that is the stored one, the call succeeds
        // without linking again; otherwise it fails and hands over the owner's id, so the caller
        // can offer a recovery.
        void Found(PlayerAccount owner)
        {
            if (owner.Id == account.Id)
            {
                // The outcome is not reported back: the link exists either way, so the association
                // succeeds even if the new token could not be stored.
                KeepNewToken(account, owner);
                Succeed(isFirstLink: false);
                return;
            }

            Fail(new(AccountAssociationErrorType.ProviderAlreadyAssociatedWithAnotherAccount,
                "This provider already has an account associated with it. " +
                "Call RecoverAccountFromProvider or log out from the provider")
            {
                AlreadyAssociatedAccountId = owner.Id,
            });
        }

        void LinkUnlessLookUpFailed(IPlatformAccountError error)
        {
            // Only a 404 shows that the identity is free. After a 500, for example, it may belong
            // to another account, so nothing is linked.
            if (error.Code == NotFound)
            {
                // The answer lists the account's links including the new one: one entry means a
                // first link, two mean that another provider was there before.
                login.AssociateAccountToPlayer(account, type, linked => Succeed(isFirstLink: linked.Count == 1), ServiceFailed);
            }
            else
            {
                ServiceFailed(error);
            }
        }

        void Succeed(bool isFirstLink)
        {
            // Both ids are the same because linking does not change which account is in use.
            Analytics?.OnAccountChange(account.Id, account.Id, type, isFirstLink, isEphemeralAccountIdDiscard: false);
            counters.Associations.Add(1, AccountCounters.Tags(type));
            success?.Invoke();
        }

        void ServiceFailed(IPlatformAccountError error) =>
            Fail(new(AccountAssociationErrorType.InternalError, error.Message), error.Code);

        void Fail(AccountAssociationError error, int? code = null)
        {
            // The failure's own code wins: a service error 500 is tagged 500, while a missing
            // account has no code and takes the status of its error type.
            counters.AssociationFailures.Add(1, AccountCounters.Tags(type, code ?? error.ErrorType.ToStatusCode()));
            failure?.Invoke(error);
        }
    }

    public void Disassociate(ProviderType type, Action? success, Action<IAccountDisassociationError>? failure)
    {
        if (store.Read() is { } account)
        {
            login.DisassociateAccountFromPlayer(
                account, type, success, error => failure?.Invoke(new AccountDisassociationError(error)));
            return;
        }

        failure?.Invoke(new AccountDisassociationError(
            AccountDisassociationErrorType.InternalError,
            "Player not authenticated, you must authenticate before disassociating an account from a provider"));
    }

    public void Recover(ProviderType type, Action<IPlatformPlayer>? success, Action<IAccountRecoveryError>? failure)
    {
        login.Login(
            type,
            _ => login.RecoverAccount(type, found => SwitchTo(found.Account), LookUpFailed),
            error => Fail(AccountRecoveryErrorType.LoginWithProviderFailed, error.Message, error.Code));

        void SwitchTo(PlayerAccount recovered)
        {
            // Has to be read before the write, which replaces it. It is null on a device without a
            // stored account, where recovery still works.
            var old = store.Read();

            // Written before anything else changes, so that a failure leaves the player whole on the old account.
            if (!store.TryWrite(recovered, out var error))
            {
                Fail(AccountRecoveryErrorType.InternalError, error.Message);
                return;
            }

            ReportSwitch(old, recovered, type);
            networking.SetPlatformHeader(PlatformNetworking.HeadersOf(recovered), isEnabledOnNative: false);
            identification.UpdatePlayer(recovered);
            counters.Recoveries.Add(1, AccountCounters.Tags(type));
            // Read only after UpdatePlayer, so the caller receives the recovered player.
            success?.Invoke(identification.Player);
        }

        void LookUpFailed(IPlatformAccountError error) => Fail(
            error.Code == NotFound ? AccountRecoveryErrorType.NoAccountFound : AccountRecoveryErrorType.InternalError,
            error.Message);

        void Fail(AccountRecoveryErrorType kind, string message, int? code = null)
        {
            counters.RecoveryFailures.Add(1, AccountCounters.Tags(type, code ?? kind.ToStatusCode()));
            failure?.Invoke(new AccountRecoveryError(kind, message));
        }
    }

    public void Load(Action<IReadOnlyList<ProviderType>>? success, Action<IProviderAssociationLoadError>? failure)
    {
        if (store.Read() is { } account)
        {
            // The error type has only a message, so the service's code is put into its text.
            login.GetAccountProviders(account, success, error => failure?.Invoke(
                new ProviderAssociationLoadError($"Failed to load associated providers. Error={error.Message} ({error.Code})")));
            return;
        }

        failure?.Invoke(new ProviderAssociationLoadError(
            "Player not Authenticated with the authentication service yet, you must authenticate before calling this method"));
    }

    // A device whose token was damaged or lost is given a new one by the identity that is linked to its account; kept, it
    // signs the player in again to the same account.
    private void KeepNewToken(PlayerAccount stored, PlayerAccount owner)
    {
        // An unusable owner must not overwrite a stored account, and an equal token leaves nothing
        // to update.
        if (!AccountStore.IsUsable(owner) || owner.SecurityToken == stored.SecurityToken)
        {
            return;
        }

        if (!store.TryWrite(owner, out var error))
        {
            logger.LogError($"[Account Manager] Failed to keep the account's new token due to IO error: {error.Message}");
            return;
        }

        logger.LogWarning($"[Account Manager] The linked sign-in gave the account {owner.Id} a new token.");
        networking.SetPlatformHeader(PlatformNetworking.HeadersOf(owner), isEnabledOnNative: false);
        identification.UpdatePlayer(owner);
    }

    // Must be asked while the headers still carry the old account's token.
    private void ReportSwitch(IPlayerAccount? old, IPlayerAccount recovered, ProviderType type)
    {
        if (old is null)
        {
            return;
        }

        // The links of the old account decide the last flag. Moving from A to B with no links on A
        // gives true, since nothing leads back to A; one link on A, or recovering A itself, gives
        // false.
        login.RequestAssociatedProviders(
            old,
            linked => Analytics?.OnAccountChange(
                old.Id, recovered.Id, type, isNewAccountCreation: false, old.Id != recovered.Id && linked.Count == 0),
            error => logger.LogDebug($"Could not send analytics event for account recovery. Error: {error}"));
    }
}
