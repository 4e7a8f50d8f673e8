using Core.Services.Inbox.Protos;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Server;
using Kelbrine.UI;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Account;

/// <summary>A gift from customer support. A message that begins with "!" is the popup's title.</summary>
public sealed record SupportRewards(
    [property: JsonProperty("rewards")] List<ResourceData>? Rewards, [property: JsonProperty("message")] string? Message);

/// <summary>Hands a gift from customer support to the player through the reward popup.</summary>
public sealed class SupportRewardsHandler(PopupManager popupManager, IInventoryManager inventoryManager) : IInboxHandler
{
    private const string Reason = "support";

    // Far above any balance, and low enough that adding it to one cannot overflow.
    private const int MaxAmount = 1_000_000_000;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<SupportRewardsHandler>();

    /// <summary>Refuses the whole gift if one reward cannot be granted: half a gift would be paid again at every fetch.</summary>
    public static SupportRewards DeserializeEnvelope(string payload) =>
        JsonConvert.DeserializeObject<SupportRewards>(payload) is { Rewards: [_, ..] rewards } gift && rewards.All(CanBeGranted)
            ? gift
            : throw new InvalidDataException("The envelope has no rewards, or one that cannot be granted.");

    /// <summary>Ends when the popup is about to open, with the rewards already in the inventory's pending log.</summary>
    public async Task<bool> HandleEnvelope(Envelope envelope, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested || !EnvelopeType.SupportRewards.Is(envelope))
        {
            return false;
        }

        // The game was killed between saving the gift and noting the envelope as consumed.
        if (inventoryManager.HasReceipt(envelope.Id))
        {
            return true;
        }

        var gift = DeserializeEnvelope(envelope.Payload);
        var granted = new TaskCompletionSource<bool>();
        using var giveUp = cancellation.Register(() =>
        {
            Logger.Debug("SupportRewardsHandler cancelled");
            granted.TrySetResult(false);
        });
        try
        {
            popupManager.Queue(
                () => CreateDataAndConsumeMessage(gift, envelope.Id, granted),
                cancellation,
                position: QueuePosition.MoveToFrontOnInsertOnly);
        }
        catch (Exception error)
        {
            Logger.Error($"Error while handling support rewards: {error.Message}");
            granted.TrySetResult(false);
        }

        return await granted.Task;
    }

    private static bool CanBeGranted(ResourceData? reward) =>
        reward is { Value: > 0 and <= MaxAmount, Type: not ResourceType.SuperColorTwist } && Enum.IsDefined(reward.Type);

    private RewardClaimPopupData CreateDataAndConsumeMessage(SupportRewards gift, string id, TaskCompletionSource<bool> granted)
    {
        var tokens = inventoryManager.CommitWithReceipt(gift.Rewards!, Reason, id);
        granted.TrySetResult(true);
        var title = gift.Message switch
        {
            "!" => "!",
            ['!', .. var custom] => custom,
            _ => Localizer.Localize("you.have.a.reward").Text,
        };
        return new RewardClaimPopupData(
            title,
            "Support!",
            Localizer.Localize("popup.rewardClaim.button").Text,
            tokens,
            onConfirm: () => tokens.ForEach(token => inventoryManager.Submit(token)),
            isShowHud: true);
    }
}
