using Kelbrine.Economy;
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Unlocks a booster, gives one use of it, and waits for its button. The overlay stays for the next step.</summary>
public sealed class BoosterSelectedEnder(
    GameSession session, ITutorialBase step, int boosterSelectedIndex, MaskingManager maskingManager,
    UnlockManager? unlockManager)
    : TutorialEnderComponent(session, step)
{
    public override void Initialize()
    {
        unlockManager?.Unlock(UnlockType.BoosterHammer + boosterSelectedIndex);
        BoosterSystem.ShowBoosterTop = false;
        BoosterSystem.GiveFreeBooster(boosterSelectedIndex);
    }

    public override void HandleInputFilters(IInputSystem inputSystem, IBoosterSystem boosterSystem)
    {
        base.HandleInputFilters(inputSystem, boosterSystem);
        boosterSystem.HandleClickedFilter = null;
    }

    public override void AfterActivationDelay() => maskingManager.MoveObjectToDarkinator(
        Session.SessionScene.ZezurUIContainer.HudController.GetBoosterButton(boosterSelectedIndex));

    protected override void SubscribeToTutorialEnderEvent() => Subscribe<BoosterSelectedEvent>(message =>
    {
        if (message.BoosterType == boosterSelectedIndex + 1)
        {
            EndStep(closeMask: false);
        }
    });
}

/// <summary>
/// Waits for the selected booster to be used. It can be aimed only at the step's cells, and cannot be put away.
/// </summary>
public sealed class BoosterActivatedEnder(GameSession session, ITutorialBase step, int boosterActivatedIndex)
    : TutorialEnderComponent(session, step)
{
    public override void HandleInputFilters(IInputSystem inputSystem, IBoosterSystem boosterSystem)
    {
        base.HandleInputFilters(inputSystem, boosterSystem);
        boosterSystem.HandleClickedFilter = IsInputCell;
    }

    protected override void SubscribeToTutorialEnderEvent()
    {
        Subscribe<BoosterUsedEvent>(message =>
        {
            if ((int)message.BoosterType == boosterActivatedIndex + 1)
            {
                EndStep();
            }
        });
        BoosterSystem.ShowBoosterTop = false;
        BoosterSystem.SetMasksForBoosterTutorial(UnmaskCells);
    }
}
