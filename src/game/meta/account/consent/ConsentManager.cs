/*
 * Keeps the player's agreement as an integer preference and becomes ready only once it is stored:
 * during Initialize for a player who agreed earlier, otherwise when ConsentView calls SetConsent
 * after the tap.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Meta.Account;

/// <inheritdoc cref="IConsentManager"/>
public sealed class ConsentManager : Manager, IConsentManager
{
    public const string PreferenceKey = "HasAgreedToS";
    public const int Agreed = 1;

    public override bool IsCore => true;

    public bool IsConsentGiven => Preferences.GetInt(PreferenceKey) == Agreed;

    public void SetConsent()
    {
        Preferences.SetInt(PreferenceKey, Agreed);
        SetReady();
    }

    protected override Task Initialize(CancellationToken cancellation)
    {
        if (IsConsentGiven)
        {
            SetReady();
        }

        return Task.CompletedTask;
    }
}
