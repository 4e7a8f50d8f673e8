namespace Kelbrine.Meta.Offers;

/// <summary>An offer that has been made to the player. Its id is also that of its payment package.</summary>
public sealed class Offer(int id, OfferData data, OfferSpec spec)
{
    public int Id => id;

    public OfferData Data { get; internal set; } = data;

    public OfferSpec Spec => spec;

    public override bool Equals(object? obj) => Id == (obj as Offer)?.Id;

    public override int GetHashCode() => Id;

    public override string ToString() => $"{Id} ({Data.SpecKey})";
}

/// <summary>Whether an offer can be bought, or why not.</summary>
public enum OfferAvailability
{
    Available = 0,
    Expired = 1,
    PurchaseLimitReached = 2,
    Disabled = 3,
}

/// <summary>The highest priority first, and among equals the oldest.</summary>
public sealed class OfferPriorityComparer : IComparer<Offer>
{
    public int Compare(Offer? x, Offer? y) => (y!.Spec.Priority, x!.Id).CompareTo((x.Spec.Priority, y.Id));
}

/// <summary>The offers have been brought up to date, with these newly made, which is often none.</summary>
public readonly record struct OffersUpdate(IReadOnlyList<Offer> AssignedOffers);

/// <summary>An offer has expired.</summary>
public readonly record struct OfferUnavailable(Offer Offer);
