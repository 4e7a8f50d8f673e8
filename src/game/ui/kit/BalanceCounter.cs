using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>
/// The tappable counter of coins, stars or lives, for the HUD and for popups. It follows the inventory by itself.
/// </summary>
public sealed class BalanceCounter : KBRButton
{
    public const float Height = 96;

    private readonly Counter _pill;

    /// <param name="type">Coins, stars or lives.</param>
    /// <param name="actionSource">Tells analytics from where its popups were opened.</param>
    /// <param name="width">Including the plus sign.</param>
    public BalanceCounter(ResourceType type, string actionSource, float width = 248)
    {
        (Name, Size) = ($"{type}Counter", new Vector2(width, Height));
        _pill = Add(new Counter(type.IconKey(), width - 24).At(6, 0));
        _pill.Label.Stretched(new Insets(64, 8, 48, 10));
        var plus = _pill.Add(Sprite.Icon("ui/plus", 56).Anchored(Anchor.Right, -18));
        var shine = _pill.Icon.AddComponent<Shine>();
        Display = type switch
        {
            ResourceType.Life => BuildLives(plus, shine),
            ResourceType.Star =>
                new StarInventoryItemDisplay { Type = type, AmountText = _pill.Label, AddButton = this, ShineEffect = shine },
            _ => new BasicInventoryItemDisplay { Type = type, AmountText = _pill.Label, AddButton = this, ShineEffect = shine },
        };
        AddComponent(Display).ActionSource = actionSource;
        Target = new ResourceTarget(type, _pill.Icon, Display);
    }

    public BasicInventoryItemDisplay Display { get; }

    public ResourceTarget Target { get; }

    private LifeInventoryItemDisplay BuildLives(Node plus, Shine shine) => new()
    {
        Type = ResourceType.Life,
        AmountText = _pill.Icon.Add(Texts.Styled(TextStyles.Outlined.OutlinedIn(KitColor.Red), null, 56, 48).At(0, 3)),
        CountDownDisplay = new(_pill.Label, CountDownDateFormat.CountdownWithColon),
        FullText = _pill.Add(Texts.Body("scene.main.lives.full").Stretched(new Insets(64, 8, 24, 10))),
        UnlimitedSymbol = _pill.Icon.Add(Sprite.Icon("icons/infinity", 52).At(0, 3).Inactive()),
        AddSymbol = plus,
        AddButton = this,
        ShineEffect = shine,
    };
}
