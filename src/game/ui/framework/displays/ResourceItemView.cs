using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>One reward or price: its picture, with the amount or the duration across its foot.</summary>
public class ResourceItemView : Node
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<ResourceItemView>();

    public ResourceItemView(float side = 128)
    {
        Size = new Vector2(side, side * 1.15f);
        CurrencyLocation = Icon = Add(Sprite.Icon(null, side).Anchored(Anchor.Top, 0, -side / 2));
        var textSize = MathF.Max(30, side * 0.29f);
        Amount = Add(Texts.Outlined(null, side * 1.15f, textSize * 1.25f, textSize).Pinned(Anchor.Bottom));
        Amount.Wraps = false;
    }

    public Sprite Icon { get; }

    public KBRText Amount { get; }

    public string Prefix { get; set; } = "x";

    /// <summary>The inline picture in front of a duration.</summary>
    public string SpriteName { get; set; } = InlineSprites.Infinite;

    /// <summary>Writes only the largest unit of a duration.</summary>
    public bool ShowUnlimitedTimeSingleDigit { get; set; }

    /// <summary>Where rewards fly from.</summary>
    public Node? CurrencyLocation { get; set; }

    /// <summary>Shown only for amounts above 0.</summary>
    public IReadOnlyList<Node> RibbonContainers { get; set; } = [];

    /// <summary>An amount with its separators, a chest's 1, or a duration after the infinity sign.</summary>
    public static string FormatAmount(ResourceData data, bool singleDigitTime = false, string spriteName = InlineSprites.Infinite)
    {
        if (!data.Type.IsUnlimitedResourceType())
        {
            return data.Type.IsChestType() ? "1" : data.Value.ToFormattedString();
        }

        var time = singleDigitTime
            ? Utils.ChangeTimeValueToSingleDigitTimeWithPrefixes(
                data.Value,
                Localizer.Localize("time.hour.short"),
                Localizer.Localize("time.min.short"),
                Localizer.Localize("time.seconds.short"))
            : Utils.UnlimitedResourceTimeFormat(data.Value);

        // The picture of unlimited lives has the sign on it already.
        return data.Type == ResourceType.UnlimitedLife ? time : $"<sprite name={spriteName}> {time}";
    }

    public virtual void SetData(ResourceData data, bool isPrefixActive = true, float iconScale = 1)
    {
        var isTimed = data.Type.IsUnlimitedResourceType();
        var prefix = isPrefixActive && !isTimed && data.Type != ResourceType.Coin ? Prefix : "";
        var amount = FormatAmount(data, ShowUnlimitedTimeSingleDigit, SpriteName);
        Amount.Text = data.Type == ResourceType.SuperColorTwist ? "" : prefix + amount;
        (Icon.Key, Icon.Scale) = (data.Type.IconKey(), new Vector2(iconScale));
        foreach (var ribbon in isTimed || data.Type.IsChestType() ? [] : RibbonContainers)
        {
            ribbon.Active = data.Value > 0;
        }
    }

    public Vector2 GetCurrencyCenterLocation()
    {
        if (CurrencyLocation is null)
        {
            Logger.Warn("CurrencyLocation is null. Returning transform.position");
        }

        return CurrencyLocation?.WorldCenter ?? WorldPosition;
    }
}

/// <summary>A reward slot whose caption is golden for coins and white for everything else.</summary>
public sealed class ResourceItemViewHelper(float side = 128) : ResourceItemView(side)
{
    public override void SetData(ResourceData data, bool isPrefixActive = true, float iconScale = 1)
    {
        Amount.Style = (data.Type == ResourceType.Coin ? TextStyles.Gold : TextStyles.Outlined) with { Size = Amount.Style.Size };
        base.SetData(data, isPrefixActive, iconScale);
    }
}
