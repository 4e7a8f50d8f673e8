/*
 * Keeps the lives counter in step with two managers, showing a countdown, the full text or the
 * time left of unlimited lives. SetState, SetFakeState and both event subscriptions end in
 * RefreshLifeView, which asks the managers afresh, so no life state is stored here. OnAddType
 * picks its answer from the same two conditions.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>The lives, with the time to the next one, "full", or the time that unlimited lives have left.</summary>
public sealed class LifeInventoryItemDisplay : BasicInventoryItemDisplay
{
    private static readonly Vector2 NoteOffset = new(0, -200);

    public required CountDownDisplay CountDownDisplay { get; init; }

    public required Node FullText { get; init; }

    public Node? UnlimitedSymbol { get; init; }

    public Node? AddSymbol { get; init; }

    public KBRText TimeText => CountDownDisplay.Text;

    private ILifeManager Lives => field ??= Node.Service<ILifeManager>();

    private IUnlimitedResourceManager Unlimited => field ??= Node.Service<IUnlimitedResourceManager>();

    private bool IsUnlimited => Unlimited.HasUnlimitedResource(ResourceType.UnlimitedLife);

    public override void SetState()
    {
        base.SetState();
        RefreshLifeView();
    }

    /// <summary>
    /// The delta reaches only the base class; the life view is still drawn from what the managers
    /// report.
    /// </summary>
    public override void SetFakeState(int delta)
    {
        base.SetFakeState(delta);
        RefreshLifeView();
    }

    protected override void OnCreate()
    {
        TimeText.Active = FullText.Active = false;
        base.OnCreate();
    }

    protected override void OnStart()
    {
        Subscribe<UnlimitedResourceChangeEvent>(change => change.Type == ResourceType.UnlimitedLife, _ => SetState());
        Subscribe<MaxLivesUpdated>(_ => true, _ => RefreshLifeView());
        base.OnStart();
    }

    protected override IEnumerable<IManager> GetManagers() => [.. base.GetManagers(), Lives, Unlimited];

    protected override void OnAddType()
    {
        // Unlimited lives are tested first, so a player who has them along with full lives gets
        // the floating text and no popup.
        if (IsUnlimited)
        {
            Node.Service<TextTweenManager>()
                .ShowText(Localizer.Localize("scene.main.lives.unlimited"), Node, NoteOffset, true, TextTween.HudSorting)
                .Forget();
        }
        else if (Lives.IsLifeFull)
        {
            Node.OpenShortcut(PopupShortcut.LifeInbox, "TopHudLives", PopupShowActions.HideAll);
        }
        else
        {
            Node.OpenShortcut(PopupShortcut.OutOfLives, ActionSource, PopupShowActions.HideAll);
        }
    }

    private void RefreshLifeView()
    {
        var (isUnlimited, isFull) = (IsUnlimited, Lives.IsLifeFull);
        // Unlimited lives win over full ones: with both true the time shows and the full text
        // hides. After these two lines exactly one of the texts is active, and the full text
        // appears only for full, limited lives.
        TimeText.Active = isUnlimited || !isFull;
        FullText.Active = !TimeText.Active;
        UnlimitedSymbol?.Active = isUnlimited;
        AddSymbol?.Active = !isUnlimited && !isFull;
        AmountText.Active = !isUnlimited;
        if (TimeText.Active)
        {
            CountDownDisplay.SetCountDown(
                isUnlimited
                    ? Unlimited.GetUnlimitedResourceDurationInSeconds(ResourceType.UnlimitedLife)
                    : Lives.GetTimeForNextLife());
        }

        CountDownDisplay.SetDisplayActive(TimeText.Active);
    }
}
