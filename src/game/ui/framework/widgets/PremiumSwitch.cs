namespace Kelbrine.UI;

/// <summary>Switches a player's row or card between its plain and its premium look.</summary>
public sealed class PremiumSwitch
{
    public IReadOnlyList<Node> DefaultObjects { get; init; } = [];

    public IReadOnlyList<Node> PremiumObjects { get; init; } = [];

    public IReadOnlyList<PremiumCustomization> Customizations { get; init; } = [];

    public void Set(bool isPremium)
    {
        foreach (var node in DefaultObjects)
        {
            node.Active = !isPremium;
        }

        foreach (var node in PremiumObjects)
        {
            node.Active = isPremium;
        }

        foreach (var customization in Customizations)
        {
            customization.Set(isPremium);
        }
    }
}

/// <summary>One thing that looks different for a premium player.</summary>
public abstract class PremiumCustomization
{
    public abstract void Set(bool isPremium);
}

/// <summary>Tints a picture and lets it gleam.</summary>
public sealed class PremiumImageCustomization(Drawable image, Rgba premiumColor) : PremiumCustomization
{
    private readonly Rgba _startingColor = image.Tint;
    private readonly Shine _shiny = image.AddComponent<Shine>();

    public override void Set(bool isPremium)
    {
        image.Tint = isPremium ? premiumColor : _startingColor;
        _shiny.Stop();
        if (isPremium)
        {
            _shiny.Play();
        }
    }
}
