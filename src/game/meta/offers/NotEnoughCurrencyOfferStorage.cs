using Kelbrine.Data;

namespace Kelbrine.Meta.Offers;

/// <summary>The offers that were prepared for moments when the player is short of coins.</summary>
public sealed class NotEnoughCurrencyOfferStorage : SaveRecord
{
    public const int MinOfferId = 800;

    /// <summary>The ids start over after this one: the higher numbers belong to other packages.</summary>
    public const int MaxOfferId = OfferStorage.MinOfferId - 1;

    private const int KeptOffers = 50;

    public Dictionary<int, NotEnoughCurrencyOfferData> Offers { get; set; } = [];

    /// <summary>The ids given out, oldest first.</summary>
    public List<int> CurrentOfferIds { get; set; } = [];

    public int Add(string specKey, int coinAmount)
    {
        var id = CurrentOfferIds is [.., < MaxOfferId and var last] ? last + 1 : MinOfferId;
        Offers[id] = new NotEnoughCurrencyOfferData(specKey, coinAmount);
        CurrentOfferIds.Add(id);
        return id;
    }

    public void TrimOffers()
    {
        if (CurrentOfferIds.Count > KeptOffers)
        {
            CurrentOfferIds.RemoveRange(0, CurrentOfferIds.Count - KeptOffers);
            Offers.Keys.Except(CurrentOfferIds).ToList().ForEach(id => Offers.Remove(id));
        }
    }
}

/// <summary>An offer's definition, and the coins that it held when the offer was made.</summary>
public readonly record struct NotEnoughCurrencyOfferData(string SpecKey, int CoinAmount);
