/*
 * Turns an account change into one ChangeAccountId event in which numbers and flags are sent as
 * text.
 */
using System.Globalization;
using Quorvane.Platform.Services;

namespace Quorvane.Platform;

/// <summary>Reports links and recoveries as an analytics event.</summary>
public sealed class AccountManagerAnalytics(IPlatformIdentificationInternal identification, IAnalytics analytics)
    : IAccountManagerAnalytics
{
    /// <summary>
    /// The session length is read at the moment of the call and rounded to whole seconds, so 90.6
    /// becomes "91". The flags are spelled out because bool.ToString would give "True" and "False".
    /// </summary>
    public void OnAccountChange(
        string oldId, string newId, ProviderType provider, bool isNewAccountCreation, bool isEphemeralAccountIdDiscard) =>
        analytics.SendEvent("ChangeAccountId", new Dictionary<string, string?>
        {
            ["oldAccountId"] = oldId,
            ["newAccountId"] = newId,
            ["associatedLoginProvider"] = provider.ToCanonicalString(),
            ["sessionLengthInSeconds"] = identification.SessionDuration.TotalSeconds.ToString("F0", CultureInfo.InvariantCulture),
            ["isNewAccountCreation"] = isNewAccountCreation ? "true" : "false",
            ["isEphemeralAccountIdDiscard"] = isEphemeralAccountIdDiscard ? "true" : "false",
        });
}
