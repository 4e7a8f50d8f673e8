using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Rigs what comes next, asks nothing of the player, and ends its step the moment that it is on screen.</summary>
public abstract class ImmediateTutorialEnder(GameSession session, ITutorialBase step) : TutorialEnderComponent(session, step)
{
    protected TutorialOption? Option => (AttachedTutorial as StaticTutorial)?.ActiveOption;

    public override void HandleInputFilters(IInputSystem inputSystem, IBoosterSystem boosterSystem)
    {
    }

    protected override void SubscribeToTutorialEnderEvent()
    {
    }
}

/// <summary>Decides the direction of the next line breakers.</summary>
public sealed class OverrideLineBreakerProbabilityEnder(GameSession session, ITutorialBase step)
    : ImmediateTutorialEnder(session, step)
{
    public override void AfterWaitBoardStabilized()
    {
        var data = Option?.TutorialLineBreakerData;
        Session.RequireSystem<IZezurInteractionSystem>().SetTutorialLineBreakerData(data?.OverrideType switch
        {
            null or LineBreakerOverrideType.Reset => null,
            LineBreakerOverrideType.AlwaysVertical or LineBreakerOverrideType.AlwaysHorizontal => data,
            _ => throw new ArgumentOutOfRangeException(nameof(data.OverrideType), data.OverrideType, null),
        });
    }

    public override void AfterActivated() => EndStep();
}

/// <summary>Decides what the next use of a booster does. The overlay stays for the next step.</summary>
public sealed class OverrideNextBoosterEnder(GameSession session, ITutorialBase step) : ImmediateTutorialEnder(session, step)
{
    public override void AfterActivationDelay()
    {
        if (Option?.TutorialOverrideNextBoosterData is { } data)
        {
            BoosterSystem.OverrideNextBooster(data.BoosterType, data.Booster());
        }
    }

    public override void AfterActivated() => EndStep(closeMask: false);
}
