/*
 * Checks three small widgets: closing on a tap outside, the premium look and the language list.
 * Each test plays taps or switches and reads the result from the widget or from the popup manager.
 */
namespace Kelbrine.UI.Tests;

public sealed class SmallWidgetTests : UiTest
{
    [Fact]
    public void A_tap_inside_leaves_an_element_open_and_the_next_one_outside_closes_it_once()
    {
        var closes = 0;
        var panel = Ui.Show(new Node { ReceivesInput = true }.Sized(200, 200));
        panel.AddComponent(new TapOutsideCloser(() => closes++) { Interactable = true });

        Host.Tap(panel);
        Assert.Equal(0, closes);
        Host.Tap(At(0.1f, 0.1f));
        Assert.Equal(1, closes);
        // The closer has already fired, so a second tap outside must not call it again.
        Host.Tap(At(0.1f, 0.1f));
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_premium_look_comes_and_goes_without_a_trace()
    {
        var (plain, golden) = (Ui.Show(new Node()), Ui.Show(new Box(Rgba.White)));
        var premium = new PremiumSwitch
        {
            DefaultObjects = [plain],
            Customizations = [new PremiumImageCustomization(golden, Palette.Yellow.Base)],
        };

        premium.Set(true);
        // The flash is read partway through, while it is still above zero.
        Host.Advance(0.2);
        Assert.Equal((false, Palette.Yellow.Base, true), (plain.Active, golden.Tint, golden.Flash > 0));
        premium.Set(false);
        // No time passes before this check, so switching off has to restore the objects, the tint
        // and the flash at once.
        Assert.Equal((true, Rgba.White, 0f), (plain.Active, golden.Tint, golden.Flash));
    }

    [Fact]
    public void Choosing_a_language_closes_the_list()
    {
        var popup = Ui.Open(new SelectLocalePopupData());

        TapAndSettle(popup.View.FindAll<Label>().Single(label => label.PlainText == "English"));

        Assert.False(Popups.IsAnyPopUpOpened);
    }
}
