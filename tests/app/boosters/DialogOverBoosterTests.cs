using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Playtest;
using Quorvane.Platform.Basics;

namespace Kelbrine.App.Tests;

/// <summary>A system dialog over a booster: no press, release or whole tap that begins or ends on the dialog selects it.</summary>
public sealed class DialogOverBoosterTests
{
    [Fact]
    public void A_dialog_over_the_level_keeps_its_taps_from_the_booster_bar()
    {
        using var driver = new GameDriver(new DriverOptions { Level = 10, IsOffline = true }).Boot();
        driver.EnterLevel();
        var level = new LevelDriver(driver.Host, Stage.Root.Find<PlayScene>()!);
        var boosters = level.Session.RequireSystem<IBoosterSystem>();
        level.TrySettle();

        TapsStayOnTheDialog(driver, level.ButtonOf(BoosterType.Hammer), () => boosters.IsBoosterActive);
    }

    [Fact]
    public void A_dialog_over_the_start_of_a_level_keeps_its_taps_from_the_dynamite()
    {
        using var driver = new GameDriver(new DriverOptions { Level = 10, IsOffline = true }).Boot();
        driver.SetBalance(ResourceType.PreLevelBomb, 3);
        driver.Tap("PlayButton");
        var toggle = driver.UntilPopup<PreLevelPopup>().View.SIPurchasables.Single(tile => tile.ResourceType == ResourceType.PreLevelBomb);
        driver.Host.Advance(1);

        TapsStayOnTheDialog(driver, toggle.Button, () => toggle.MyState == SIToogleButton.ViewState.Pressed);
    }

    private static void TapsStayOnTheDialog(GameDriver driver, Node booster, Func<bool> isSelected)
    {
        var host = driver.Host;
        var answers = new List<NativeMessageResponse>();
        var behind = Camera.WorldToScreen(booster.WorldCenter);

        // A tap on the backdrop, right over the booster.
        Open();
        host.Tap(behind);
        Assert.False(isSelected());
        Assert.Empty(answers);

        // Pressed on the booster, and released there over a dialog that came up meanwhile.
        host.Back();
        Input.NotifyPointerDown(behind);
        host.Step();
        Open();
        Input.NotifyPointerUp(behind);
        host.Advance(0.2);
        Assert.False(isSelected());

        // Pressed on OK, and released over the booster after the dialog has gone another way.
        Input.NotifyPointerDown(Camera.WorldToScreen(Ok().WorldCenter));
        host.Step();
        host.Back();
        Input.NotifyPointerUp(behind);
        host.Advance(0.2);
        Assert.False(isSelected());

        // A whole tap on OK, and every frame after it in which the dialog is going.
        Open();
        driver.Tap("OK");
        host.Advance(0.5);
        Assert.Equal([NativeMessageResponse.Back, NativeMessageResponse.Back, NativeMessageResponse.Ok], answers);
        Assert.False(isSelected());

        // Once nothing covers it, the same point selects the booster.
        host.Tap(behind);
        Assert.True(isSelected());

        void Open()
        {
            NativePopups.ShowMessage("Enjoying Orvasta?", "", "OK", answers.Add);
            host.Advance(0.2);
            Assert.Same(Ok(), Input.HitTest(Camera.WorldToScreen(Ok().WorldCenter)));
        }

        static Node Ok() => Stage.Root.FindAll<SystemDialog>().Single(dialog => dialog.IsLive).Find("OK")!;
    }
}
