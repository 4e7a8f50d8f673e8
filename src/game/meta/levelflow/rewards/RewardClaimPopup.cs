using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>
/// Hands over committed gains, and ends only when all are claimed. What is left when something else closes it stays
/// pending, and arrives at the next start.
/// </summary>
public abstract class ClaimPopup<TData> : Popup<RewardClaimPopupView, TData>
    where TData : RewardClaimPopupData
{
    private ClaimRoutine? _routine;

    public required InventoryManager Inventory { protected get; init; }
    public required ChestManager Chests { protected get; init; }

    public override async Task Initialize(RewardClaimPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.PrepareView(Data);
    }

    protected abstract IReadOnlyList<ClaimedChest> GetChests();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        if (_routine is null && !IsDisposed)
        {
            _routine = new ClaimRoutine(View, Data, Inventory, Chests);
            Claim(_routine).Forget();
            Data.OnAppear?.Invoke();
        }
    }

    private async Task Claim(ClaimRoutine routine)
    {
        try
        {
            await routine.Run(GetChests(), DisposeToken);
        }
        finally
        {
            // The popup has no close button, so a routine that failed must end it too.
            if (!IsDisposed)
            {
                Log.Guard(() => Data.OnConfirm?.Invoke());
                foreach (var gain in Data.RewardItemTokens)
                {
                    routine.Submit(gain);
                }

                Close();
            }
        }
    }
}

/// <summary>Claims any list of gains, and opens the chests among them.</summary>
public sealed class RewardClaimPopup : ClaimPopup<RewardClaimPopupData>
{
    protected override IReadOnlyList<ClaimedChest> GetChests() =>
    [
        .. Data.RewardItemTokens
            .Where(gain => gain.Data.ResourceData.Type.IsChestType())
            .Select(gain => new ClaimedChest(gain, Chests.GetChestRewards(gain.Data.ResourceData.Value))),
    ];
}

/// <summary>Claims one gain of any kind as if it were a chest.</summary>
public sealed class FakeChestRewardClaimPopup : ClaimPopup<FakeChestRewardClaimPopupData>
{
    protected override IReadOnlyList<ClaimedChest> GetChests() => [new(Data.ChestRewardToken, Data.RewardItems)];
}
