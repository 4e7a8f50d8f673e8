using System.Globalization;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// The scale at which the boards measure their rows' places: one world unit is a hundred units of the UI, a little
/// less than one row. The context menus and the pinned own row keep their limits and distances in these units.
/// </summary>
public static class LeaderboardWorld
{
    public const float UiUnitsPerWorldUnit = 100;

    /// <summary>The middle of the node, up from the bottom of the canvas, in world units.</summary>
    public static float Y(Node node) => node.WorldCenter.Y / UiUnitsPerWorldUnit;

    public static float ToWorld(float uiUnits) => uiUnits / UiUnitsPerWorldUnit;
}

/// <summary>A context menu opened, or someone asks every menu to close: every open menu of another row closes.</summary>
public readonly record struct LeaderboardContextPopup(Node Sender);

/// <summary>
/// The one-button menu that opens next to a board's row, pointing at it from above or below. A tap elsewhere is caught
/// by the row's context, which closes it.
/// </summary>
public sealed class LeaderboardContextPopMenu : Node
{
    public const float Width = 320;
    public const float Height = 168;

    private readonly TextButton _button;

    public LeaderboardContextPopMenu()
    {
        Name = "ContextMenu";
        Size = new Vector2(Width, Height);
        ReceivesInput = true;
        UpImage = Add(new Sprite("leaderboards/menu-up", Width, Height) { Name = "UpImage" }.Stretched()).Inactive();
        DownImage = Add(new Sprite("leaderboards/menu-down", Width, Height) { Name = "DownImage" }.Stretched());
        _button = Add(Buttons.Small("leaderboard.page.view.profile.tooltip", KitColor.Blue, 264).Named("ContextMenuButton"));
        ButtonText = _button.Label;
        PlaceButton(up: false);
        _button.Clicked += () => OnButtonPressed?.Invoke();
    }

    public event Action? OnButtonPressed;

    public Sprite UpImage { get; }

    public Sprite DownImage { get; }

    public KBRText ButtonText { get; }

    public KBRButton Button => _button;

    /// <summary>The look of a menu above the row; a key that is neither missing nor blank relabels the button.</summary>
    public void SetUp(string? buttonTextLocalizationOverride)
    {
        (UpImage.Active, DownImage.Active) = (true, false);
        PlaceButton(up: true);
        ApplyOverride(buttonTextLocalizationOverride);
    }

    public void SetDown()
    {
        (UpImage.Active, DownImage.Active) = (false, true);
        PlaceButton(up: false);
    }

    public void Show(string? buttonTextLocalizationOverride)
    {
        Active = true;
        ApplyOverride(buttonTextLocalizationOverride);
    }

    public void Hide() => Active = false;

    private void ApplyOverride(string? key)
    {
        if (!string.IsNullOrWhiteSpace(key))
        {
            ButtonText.SetWithLocalization(key);
        }
    }

    // The pointer takes the upper 32 units of a menu below the row and the lower 32 of one above it.
    private void PlaceButton(bool up) => _button.Anchored(Anchor.Center, 0, up ? 16 : -16);
}

/// <summary>The count of friend requests waiting for an answer, on a red badge that bounces when the count grows.</summary>
public sealed class FriendsPip : Node
{
    private readonly Clip _clip;
    private int _currentAmount;

    public FriendsPip(float side = 64)
    {
        Name = nameof(FriendsPip);
        Size = new Vector2(side);
        root = Add(Sprite.Icon("leaderboards/pip", side).Named("Pip"));
        particle = root.Add(Pictures.Rays(side * 1.8f, Palette.Yellow.Light).Named("Glow"));
        particle.SendToBack();
        amountLabel = root.Add(Texts.Outlined(width: side, height: side * 0.8f, size: side * 0.55f));
        amountLabel.Wraps = false;
        animationComponent = AddComponent<ClipPlayer>();
        _clip = new Clip().Scale(root, (0, 1), (0.12f, 1.3f), (0.4f, 1, Ease.OutBack));
        root.Active = particle.Active = false;
    }

    public Node root { get; }

    public Node particle { get; }

    public ClipPlayer animationComponent { get; }

    public KBRText amountLabel { get; }

    public int CurrentAmount => _currentAmount;

    public void SetPips(int amount)
    {
        root.Active = particle.Active = amount > 0;
        amountLabel.Text = amount.ToString(CultureInfo.InvariantCulture);
        if (amount > _currentAmount)
        {
            animationComponent.Play(_clip);
        }

        _currentAmount = amount;
    }
}

/// <summary>
/// A pooled item of a screen that borrows its drawn root only while it is in view, between two limits in world units.
/// </summary>
public abstract class BasicScreenItem : Node
{
    protected bool _isInvisible;
    protected int _rank;

    public float BottomLimitY { get; private set; }

    public float TopLimitY { get; private set; }

    public Node me => this;

    public abstract PoolKey GetPoolKey();

    public abstract void AttachRoot();

    public abstract void ReleaseRoot();

    public bool IsHidden() => _isInvisible;

    public void SetBottomLimit(float y) => BottomLimitY = y;

    public void SetTopLimit(float y) => TopLimitY = y;

    protected override void OnDestroy()
    {
        ReleaseRoot();
        base.OnDestroy();
    }
}
