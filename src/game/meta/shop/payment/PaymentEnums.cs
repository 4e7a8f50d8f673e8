namespace Kelbrine.Meta.Shop;

/// <summary>The section of the shop that a package belongs to.</summary>
public enum PaymentPackageType
{
    Single = 0,
    Bundle = 1,
    SpecialBundle = 2,
    Offer = 3,
    BattlePass = 4,
    OfferLadder = 5,
    DailyDeals = 6,
}

/// <summary>The badge that recommends a package.</summary>
public enum PaymentPackagePropositionType
{
    None = 0,
    Value = 1,
    Best = 2,
    Popular = 3,
    Discount = 4,
}
