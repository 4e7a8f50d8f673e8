namespace Kelbrine.UI;

/// <summary>The full-screen cover of a scene change.</summary>
public abstract class TransitionEffect : UiCanvas
{
    protected TransitionEffect()
        : base(sortingOrder: UiOrder.Transition) => SortingLayer = Foundation.LayerConstants.Popup3d;

    public Ease EaseType { get; init; } = Ease.OutSine;

    public float Duration { get; init; } = 0.5f;

    public abstract Task ShowEffect(CancellationToken token);

    public virtual async Task HideEffect(CancellationToken token)
    {
        await FadeTo(0, token);
        Active = false;
    }

    protected Task FadeTo(float alpha, CancellationToken token)
    {
        this.KillTweens();
        return this.FadeTo(alpha, Duration).Eased(EaseType).Unscaled().WaitAsync(token);
    }
}

/// <summary>
/// The cover of the first screen, which is there from the start and only fades away. Add that screen's parts to it.
/// </summary>
public sealed class PreloaderTransitionEffect : TransitionEffect
{
    public override Task ShowEffect(CancellationToken token) => Task.CompletedTask;
}

/// <summary>The cover between the menu and a level, which fades in with one of its pictures.</summary>
public sealed class LevelTransitionEffect : TransitionEffect
{
    private const int PictureCount = 3;

    public LevelTransitionEffect()
    {
        Add(new Box(Palette.Blue.Base) { BottomColor = Palette.Ink.Light }.Stretched(-2));
        Add(Pictures.Rays(1400, Rgba.White.WithAlpha(0.35f)).At(0, 64));
        RandomItems =
            [.. Enumerable.Range(1, PictureCount).Select(number => Add(new Sprite($"pictures/transition-{number}").At(0, 64)))];
        Add(Texts.Title("transition.loading").At(0, -400));
        SetActive(false);
    }

    public IReadOnlyList<Node> RandomItems { get; }

    public void SetActive(bool isActive) => (Active, Alpha) = (isActive, isActive ? 1 : 0);

    public override Task ShowEffect(CancellationToken token)
    {
        var shown = Rng.Effects.Range(0, RandomItems.Count);
        foreach (var (index, item) in RandomItems.Index())
        {
            item.Active = index == shown;
        }

        (Active, Alpha) = (true, 0);
        return FadeTo(1, token);
    }
}
