using Kelbrine.Data;
using Kelbrine.Foundation;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Offers;

/// <summary>The personalised offers that the player has been made.</summary>
public sealed class OfferStorage : SaveRecord
{
    /// <summary>An offer's id is also that of its payment package; the lower numbers belong to other packages.</summary>
    public const int MinOfferId = 1000;

    public Dictionary<int, OfferData> Offers { get; set; } = [];

    /// <summary>The id of the next offer.</summary>
    public int CurrentOfferId { get; set; }

    public int Add(OfferData data)
    {
        var id = CurrentOfferId;
        Offers[id] = data;
        CurrentOfferId = Math.Max(id + 1, MinOfferId);
        return id;
    }

    public bool Delete(int id) => Offers.Remove(id);

    public void MarkSeen(int id, long time) => Offers[id] = Offers[id] with { SeenTime = time };

    public void MarkConsumed(int id, long time) => Offers[id] = Offers[id] with { ConsumedTime = time };

    /// <summary>The offer of that definition, or of any when none is named, that finishes last.</summary>
    public OfferData? GetLastOfferWithSpec(string? specKey) => Offers.Values
        .Where(offer => specKey is null || offer.SpecKey == specKey)
        .Cast<OfferData?>()
        .MaxBy(offer => offer?.GetFinishTime());

    public OfferData? GetLastOffer() => GetLastOfferWithSpec(null);

    public void Clear() => Offers.Clear();
}

/// <summary>The life of one offer, in Unix seconds. A time is 0 until it has happened.</summary>
public readonly record struct OfferData(string SpecKey, long SeenTime, long CreationTime, long ConsumedTime, long ExpirationTime)
{
    [JsonIgnore]
    public bool IsSeen => SeenTime > 0;

    [JsonIgnore]
    public bool IsConsumed => ConsumedTime > 0;

    public long GetFinishTime() => IsConsumed ? Math.Min(ConsumedTime, ExpirationTime) : ExpirationTime;

    public DateTime GetExpirationDateTime() => ExpirationTime.SecondsToDateTime();
}
