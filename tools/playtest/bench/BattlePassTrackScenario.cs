using Kelbrine.Meta.BattlePass;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The battle pass screen on its track of thirty stages, scrolling from the first stage to the bank and back.</summary>
internal class BattlePassTrackScenario : BenchScenario
{
    private const int Level = 45;
    private const float StepPerFrame = 24;

    private RecyclingList? _list;
    private float _direction = 1;

    /// <summary>Whether the track scrolls; at rest it is the screen's own cost, with the home world under it.</summary>
    protected virtual bool Scrolls => true;

    public override int Order => 9;

    public override string Name => "battle-pass-track";

    public override HeadlessHost Start()
    {
        var driver = Own(new GameDriver(new DriverOptions { Level = Level, SkipsTutorials = true })).Boot();
        new Player(driver).GoHome();
        var pass = driver.Get<BattlePassManager>();
        pass.SetWelcomeShown();
        PassPages.Reach(pass, stage: 12, premium: true, claimed: 9);
        driver.Host.Run(driver.Get<PopupManager>().Open(new BattlePassPopupData(), PopupShowActions.HideAll));
        var popup = driver.Get<PopupManager>().GetPopup<BattlePassPopup>()!;
        driver.Until(() => popup.Opening.IsCompleted, "the opening of the pass");
        driver.Host.Advance(1);
        driver.WriteSaveNow();
        _list = Scrolls ? popup.View.ScrollView.Scroller : null;
        return driver.Host;
    }

    public override void Prepare(HeadlessHost host)
    {
        if (_list is null)
        {
            return;
        }

        var next = _list.ScrollPosition + (_direction * StepPerFrame);
        if (next <= 0 || next >= _list.ScrollSize)
        {
            _direction = -_direction;
        }

        _list.ScrollPosition = next;
    }
}
