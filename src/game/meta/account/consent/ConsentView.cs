/*
 * Shows the terms dialog and waits until the player agrees. ListenToConsentStatus returns at once
 * if consent is already stored; otherwise it waits for the localizer, shows the dialog and polls
 * _buttonClicked, which the dialog's button sets. It then removes the dialog and calls SetConsent,
 * which stores the answer and makes the manager ready.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Asks the player to agree to the terms. It has one button, and there is no other way on.</summary>
public sealed class ConsentView(ConsentManager consentManager, LocalizationManager localizationManager) : Node
{
    private const float AppearSeconds = 0.3f;
    private const float LinkHeight = 64;

    private Node? _dialog;
    private bool _buttonClicked;

    public async Task ListenToConsentStatus(CancellationToken cancellation)
    {
        if (consentManager.IsConsentGiven)
        {
            return;
        }

        // The dialog's texts are localised while it is built, so the localizer has to be ready
        // first.
        await localizationManager.WhenLocalizerReady(cancellation);
        using var marker = PerformanceUtils.KBRStopwatch("Consent wait");
        // A pause destroys the dialog and a resume builds a new one. The subscription ends with
        // this block, before the final ShowView(false), so a later resume cannot bring the dialog
        // back.
        using (Broker.Subscribe<ApplicationPause>(message => ShowView(!message.IsPaused)))
        {
            ShowView(true);
            await Wait.Until(() => _buttonClicked, cancellation);
        }

        ShowView(false);
        consentManager.SetConsent();
    }

    /// <summary>Plain text while the page's address is not set.</summary>
    private static Node Link(string textKey, string setting)
    {
        var address = WebAddress.FromSettings(setting);
        var text = Texts.Styled(TextStyles.Body, textKey, 0, LinkHeight);
        if (address.Length == 0)
        {
            return text;
        }

        var link = Texts.Styled(TextStyles.Body with { Color = Palette.Blue.Dark }, null, 0, LinkHeight);
        // The plain text node serves here only as the source of the localised words.
        link.Text = $"<u>{text.Text}</u>";
        var button = Buttons.Around(link).Named(setting);
        button.Clicked += () => OpenUrlHelper.Open(address);
        return button;
    }

    private void ShowView(bool isShown)
    {
        // Destroying the old dialog first keeps at most one alive, even if two resume messages
        // arrive in a row.
        _dialog?.Destroy();
        _dialog = isShown ? Add(BuildDialog()) : null;
    }

    private UiCanvas BuildDialog()
    {
        var confirm = Buttons.Primary("popup.consent.button").Named("ConsentButton");
        confirm.Clicked += () => _buttonClicked = true;
        var and = Texts.Styled(TextStyles.Body, null, 56, LinkHeight);
        and.SetPlayerText(" & ");

        var frame = new PopupFrame("popup.consent.title")
        {
            new Column
            {
                Texts.Body("popup.consent.description"),
                new Row { Link("popup.consent.tos", "terms"), and, Link("popup.consent.privacy", "privacy") },
            },
            confirm,
        };
        // Grows from 0.8 to full size in 0.3 seconds, again after each resume because the frame is
        // new.
        frame.At(0, 8).Scaled(0.8f).ScaleTo(1, AppearSeconds).Eased(Ease.OutBack).Unscaled();
        return new UiCanvas("ConsentDialog").Sorted(DrawLayer.System, -20).With(frame);
    }
}
