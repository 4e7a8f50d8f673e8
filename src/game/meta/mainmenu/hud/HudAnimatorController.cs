namespace Kelbrine.Meta.MainMenu;

/// <summary>Whether a piece of the HUD, or its preview overlay, is shown.</summary>
public enum HudState
{
    Unknown,
    Visible,
    Hidden,
}

internal static class HudStates
{
    /// <summary>False when the state is that already, so that nothing needs to play.</summary>
    public static bool TryChangeTo(this ref HudState state, HudState wanted)
    {
        var isChange = state != wanted;
        state = wanted;
        return isChange;
    }
}

/// <summary>Slides a piece of the HUD off the screen and back, and pops its preview overlay in and out.</summary>
public sealed class HudAnimatorController
{
    private const string HudAppear = "HUDAppear";
    private const string HudDisappear = "HUDDisappear";
    private const string HudInstantAppear = "HUDInstantAppear";
    private const string HudInstantDisappear = "HUDInstantDisappear";
    private const string PreviewAppear = "PreviewAppear";
    private const string PreviewDisappear = "PreviewDisappear";
    private const float Seconds = 0.35f;

    private readonly Layer _hud;
    private readonly Layer _preview;

    /// <param name="owner">Carries the animators.</param>
    /// <param name="overlay">Shown only during an episode preview.</param>
    /// <param name="parts">Each with the way that it goes to leave the screen.</param>
    public HudAnimatorController(Node owner, Node? overlay, params (Node Part, Vector2 WayOut)[] parts)
    {
        (_hud, _preview) = (new Layer(owner), new Layer(owner));
        _hud.Animator
            .State(HudAppear, Slide(1, 0, Seconds, Ease.OutCubic).AtEnd(OnAppearAnimationEnd))
            .State(HudDisappear, Slide(0, 1, Seconds, Ease.InBack).AtEnd(OnDisappearAnimationEnd))
            .State(HudInstantAppear, Slide(0, 0, 0.001f, Ease.Linear).AtEnd(OnAppearAnimationEnd))
            .State(HudInstantDisappear, Slide(1, 1, 0.001f, Ease.Linear).AtEnd(OnDisappearAnimationEnd));

        var (appear, disappear) = (new Clip(), new Clip());
        if (overlay is not null)
        {
            appear.Show(overlay, 0).Scale(overlay, (0, 0), (Seconds, 1, Ease.OutBack));
            disappear.Show(overlay, 0, Seconds / 2).Scale(overlay, (0, 1), (Seconds / 2, 0, Ease.InBack));
        }

        _preview.Animator
            .State(PreviewAppear, appear.AtEnd(OnPreviewAppearAnimationEnd))
            .State(PreviewDisappear, disappear.AtEnd(OnPreviewDisappearAnimationEnd));

        Clip Slide(float from, float to, float seconds, Ease ease) => parts.Aggregate(
            new Clip(),
            (clip, part) => clip.Move(part.Part, new Key2(0, part.WayOut * from), new Key2(seconds, part.WayOut * to, ease)));
    }

    public Task Hide(CancellationToken token) => _hud.Play(HudDisappear, false, token);

    public Task InstantHide(CancellationToken token) => _hud.Play(HudInstantDisappear, false, token);

    public Task Show(CancellationToken token) => _hud.Play(HudAppear, true, token);

    public Task InstantShow(CancellationToken token) => _hud.Play(HudInstantAppear, true, token);

    public Task HidePreview(CancellationToken token) => _preview.Play(PreviewDisappear, false, token);

    public Task ShowPreview(CancellationToken token) => _preview.Play(PreviewAppear, true, token);

    public void ResetAppearTrigger() => _hud.Animator.ResetTrigger(HudAppear);

    private void OnAppearAnimationEnd() => _hud.IsVisible = true;

    private void OnDisappearAnimationEnd() => _hud.IsVisible = false;

    private void OnPreviewAppearAnimationEnd() => _preview.IsVisible = true;

    private void OnPreviewDisappearAnimationEnd() => _preview.IsVisible = false;

    private sealed class Layer(Node owner)
    {
        private int _requests;

        public Animator Animator { get; } = owner.AddComponent(new Animator().State("Rest"));

        public bool IsVisible { get; set; } = true;

        /// <summary>A later request ends the wait too: the clip that it cuts off will never report its end.</summary>
        public Task Play(string trigger, bool endsVisible, CancellationToken token)
        {
            var request = ++_requests;
            Animator.SetTrigger(trigger);
            return Wait.Until(() => IsVisible == endsVisible || request != _requests, token);
        }
    }
}
