using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Milestones;

/// <summary>A level's milestone points, on their way to the goal bar.</summary>
public sealed class EventProgressFlyTweenData(
    Vector2 fromPoint, Vector2 toPoint, MilestoneProgressData progressData, Action? onComplete = null)
    : FlyTweenData<EventProgressFlyTween>(PoolKey.EventProgressFlyTweenView, fromPoint, toPoint, onComplete)
{
    public MilestoneProgressData ProgressData { get; } = progressData;
}

/// <summary>The flight of a <see cref="EventProgressFlyTweenData"/>.</summary>
public sealed class EventProgressFlyTween : FlyTween<EventProgressFlyTweenView, EventProgressFlyTweenData>;

/// <summary>The collected object and its amount, which visibly doubles when a multiplier applies.</summary>
public sealed class EventProgressFlyTweenView : EventFlyTweenView<EventProgressFlyTweenData>
{
    public EventProgressFlyTweenView() => Amount = Add(Texts.Outlined(size: 72).At(0, -112));

    public KBRText Amount { get; }

    private bool IsDoubleReward => Data.ProgressData.RewardMultiplier > 1;

    protected override void PrepareView()
    {
        Icon.Key = Data.ProgressData.CollectedObjectId.IconKey();
        (Amount.Text, Amount.Scale) = ($"{Data.ProgressData.GetFinalAmount() / (IsDoubleReward ? 2 : 1)}", Vector2.One);
    }

    protected override void BeforeTakeOff(Sequence flight)
    {
        if (IsDoubleReward)
        {
            flight.Append(() => Amount.Text = $"{Data.ProgressData.GetFinalAmount()}").Append(Amount.PunchScale(0.6f, 0.4f, 6));
        }
    }
}
