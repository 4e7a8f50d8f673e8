/*
 * Shows a native dialog from the SystemSafety configuration, once during Initialize and again
 * after each change message that names that scope. With a redirect address the dialog offers two
 * answers, and Yes opens the address; without one it is a plain message.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Quorvane.Platform.Basics;

namespace Kelbrine.Meta.Account;

/// <summary>Shows the configuration's message to every player, at the start and whenever it changes.</summary>
public sealed class PanicSystemManager(IConfigurationManager configuration) : Manager
{
    public override bool IsCore => false;

    protected override IReadOnlyList<IManager> GetDependencies() => [configuration];

    protected override Task Initialize(CancellationToken cancellation)
    {
        // Called directly first, because the subscription below only hears of later changes.
        OnSystemSafetyConfigFetched();
        Subscribe<ConfigurationsChanged>(message =>
        {
            if (message.ScopesChanged.Contains(Scope.SystemSafety))
            {
                OnSystemSafetyConfigFetched();
            }
        });
        SetReady();
        return Task.CompletedTask;
    }

    private static void RedirectToUrl(NativeDialogResponse answer, string address)
    {
        if (answer == NativeDialogResponse.Yes)
        {
            OpenUrlHelper.Open(address);
        }
    }

    private void OnSystemSafetyConfigFetched()
    {
        // The pattern fails on a missing section as well as on a disabled one, so panic is not
        // null below.
        if (configuration.SystemSafety.PanicSystem is not { Enabled: true } panic)
        {
            return;
        }

        var (title, message, positive) = (panic.Title ?? "", panic.Message ?? "", panic.PositiveButton ?? "");
        // A null and an empty address both fail this pattern and lead to the plain message.
        if (panic.RedirectToUrl is { Length: > 0 } address)
        {
            NativePopups.ShowDialog(title, message, positive, panic.NegativeButton ?? "", answer => RedirectToUrl(answer, address));
        }
        else
        {
            NativePopups.ShowMessage(title, message, positive);
        }
    }
}
