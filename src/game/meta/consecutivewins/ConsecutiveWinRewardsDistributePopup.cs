using Kelbrine.Audio;
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.ConsecutiveWins;

/// <summary>A level begins with the gifts of a streak.</summary>
/// <param name="distributeCompletion">Completed by the board once every item lies in its cell.</param>
/// <param name="distributeCallback">Called when the bowl is ready to throw.</param>
/// <param name="bowlType">The tier, from 1 to 3.</param>
/// <param name="hasSuperCT">Whether the level is played with the super colour twist.</param>
public sealed class ConsecutiveWinRewardsDistributeData(
    TaskCompletionSource<bool> distributeCompletion, Action distributeCallback, int bowlType, bool hasSuperCT)
    : PopupData("ConsecutiveWinRewardsDistributePopup", showDarkinator: false)
{
    public TaskCompletionSource<bool> DistributeCompletion { get; } = distributeCompletion;

    public Action DistributeCallback { get; } = distributeCallback;

    public int BowlType { get; } = bowlType;

    public bool HasSuperCT { get; } = hasSuperCT;
}

/// <summary>Brings the bowl up over the board, and closes by itself when it is empty.</summary>
public sealed class ConsecutiveWinRewardsDistributePopup
    : Popup<ConsecutiveWinRewardsDistributePopupView, ConsecutiveWinRewardsDistributeData>
{
    public override async Task Initialize(ConsecutiveWinRewardsDistributePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.SetWaitFor(Data.DistributeCompletion);
        view.OnAnimationPlayed += Data.DistributeCallback;
        view.OnPopupClosed += Close;
        view.PlayAnimation(Data.BowlType, Data.HasSuperCT).Forget();
    }
}

/// <summary>The bowl, whose items jump to the cells that the board names.</summary>
public sealed class ConsecutiveWinRewardsDistributePopupView : PopupView
{
    private const float DistributionDuration = 0.6f;
    private const float ReduceToScale = 0.75f;
    private const float JumpPower = 1;

    /// <summary>The bowl leaves after this long even if the board never says that it is done.</summary>
    private const float LongestWait = 5;

    private static readonly (uint Open, uint Item)[] Sounds =
    [
        (SoundEffects.PlaySfxGpZevozesBowlLevel1Start, SoundEffects.PlaySfxGpZevozesBowlLevel1Item),
        (SoundEffects.PlaySfxGpZevozesBowlLevel2Start, SoundEffects.PlaySfxGpZevozesBowlLevel2Item),
        (SoundEffects.PlaySfxGpZevozesBowlLevel3Start, SoundEffects.PlaySfxGpZevozesBowlLevel3Item),
    ];

    private readonly Node _stage = new Node("Stage").Stretched();
    private TaskCompletionSource<bool>? _distributeCompletion;
    private ConsecutiveWinPopupDistributionAnimation _bowl = null!;

    public event Action? OnAnimationPlayed;

    public event Action? OnPopupClosed;

    public void SetWaitFor(TaskCompletionSource<bool> completion) => _distributeCompletion = completion;

    public override Task PlayAppear(bool isImmediate) => base.PlayAppear(isImmediate: true);

    public override Task PlayDisappear(bool isImmediate) => base.PlayDisappear(isImmediate: true);

    public async Task PlayAnimation(int tier, bool hasSuperCT)
    {
        var token = DisposeCancellationToken;
        tier = Math.Clamp(tier, 1, Sounds.Length);
        Broker.Subscribe<ConsecutiveItemAnimationRequest>(request => PlayConsecutiveItemAnimation(request).Forget()).AddTo(this);
        _bowl = _stage.Add(new ConsecutiveWinPopupDistributionAnimation(tier, hasSuperCT));
        AudioManager.PlayFx(Sounds[tier - 1].Open);
        await _bowl.Enter().WaitAsync(token);

        AudioManager.PlayFx(Sounds[tier - 1].Item);
        AudioManager.PlayFx(SoundEffects.PlaySfxGpZevozesBowlExit);
        OnAnimationPlayed?.Invoke();
        var deadline = Time.Now + LongestWait;
        await Wait.Until(() => _distributeCompletion?.Task.IsCompleted != false || Time.Now >= deadline, token);

        await _bowl.Leave().WaitAsync(token);
        OnPopupClosed?.Invoke();
    }

    protected override Node Build() => _stage;

    private async Task PlayConsecutiveItemAnimation(ConsecutiveItemAnimationRequest request)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(request.CancellationToken, DisposeCancellationToken);
        var item = _bowl.GetSIDistributable(request.SiDistributable);
        item.SetParent(_stage, keepWorld: true);
        try
        {
            await new Sequence()
                .Append(item.JumpToWorld(request.Position, JumpPower, DistributionDuration).Eased(Ease.InOutSine))
                .Join(item.ScaleTo(item.Scale * ReduceToScale, DistributionDuration))
                .Join(item.RotateTo(0, DistributionDuration).Eased(Ease.OutQuad))
                .WaitAsync(linked.Token);
        }
        catch (OperationCanceledException)
        {
            // Only the level's own end calls the gift off; a popup that is merely closed must not cost it.
            _ = request.CancellationToken.IsCancellationRequested
                ? request.CompletionSource.TrySetCanceled(request.CancellationToken)
                : request.CompletionSource.TrySetResult();
            return;
        }

        request.CompletionSource.TrySetResult();
        VibrationManager.Vibrate(VibrationType.InGame);
        item.FadeTo(0, 0.15f).OnComplete(item.Destroy);
    }
}

/// <summary>Opens the bowl of the player's tier for the board.</summary>
internal sealed class ConsecutiveWinRewardsPresenter(PopupManager popups, ConsecutiveWinRewardManager streak)
    : IConsecutiveWinRewardsPresenter
{
    private const int TopBowl = 3;

    public Task Open(TaskCompletionSource<bool> completionSource, Action distributeCallback, bool hasSuperCT) => popups.Open(
        new ConsecutiveWinRewardsDistributeData(
            completionSource, distributeCallback, Math.Min(TopBowl, streak.GetConsecutiveWinCount()), hasSuperCT),
        PopupShowActions.HideAll);
}
