/*
 * Shows speech bubbles for taps, timeline clips and tasks in an episode's scene. Initialize opens
 * a Visit, which holds the scene, its cancellation token and the idle line in play; Dispose
 * cancels it, and a new Initialize must wait for that. Taps and clips go through ShowIdle, which
 * closes open bubbles, picks a line and records the new bubble, while task lines skip that record.
 * Both end in ShowDialogue, which makes the view, hooks up its closing and opens it without
 * waiting for it to finish.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The place on screen where a speaker can be tapped.</summary>
public sealed class NarrativeTapAreaData : KBRButton
{
    /// <summary>
    /// Starts inactive, with its debug image transparent; the controller switches on the areas
    /// whose speakers the episode defines.
    /// </summary>
    public NarrativeTapAreaData(NarrativeNodeId nodeId)
    {
        (NodeId, Name, IsMuted, PressedScale, Active) = (nodeId, $"Tap{nodeId.ToNodeIdString()}", true, 1, false);
        DebugImage = Add(new Box(Palette.Red.Base).Stretched().Faded(0));
    }

    public NarrativeNodeId NodeId { get; }

    public Box DebugImage { get; }
}

/// <summary>
/// Lets the characters of a scene talk. Lines from taps and from clips are idle lines, of which there is one at a time; any
/// new line closes the bubbles that are open.
/// </summary>
public sealed class NarrativeDialogueController : Node, IDisposable
{
    private const float DebugAlpha = 100 / 255f;

    private readonly EpisodeManager _episodeManager;
    private readonly IFeatureFlagsManager _featureFlags;
    /// <summary>
    /// A view leaves this list through its own OnClosed, which can happen in the middle of a call
    /// to Close.
    /// </summary>
    private readonly List<NarrativeDialogueView> _activeDialogueViews = [];
    /// <summary>
    /// Null outside Initialize and Dispose, and while the feature is off. The public methods test
    /// it and then do nothing.
    /// </summary>
    private Visit? _visit;

    public NarrativeDialogueController(EpisodeManager episodeManager, IFeatureFlagsManager featureFlags)
    {
        (_episodeManager, _featureFlags) = (episodeManager, featureFlags);
        NarrativeTapAreas = [.. Enum.GetValues<NarrativeNodeId>().Select(id => new NarrativeTapAreaData(id))];
        foreach (var area in NarrativeTapAreas)
        {
            TapRegions.Add(area).Clicked += () => ShowRandomTapDialogue(area.NodeId).Forget();
        }

        CloseNarrativeButton.Clicked += () => CloseActiveDialogue().Forget();
        this.Stretched().With(CloseNarrativeButton, TapRegions, DialogueContainer);
    }

    public IReadOnlyList<NarrativeTapAreaData> NarrativeTapAreas { get; }

    public Node TapRegions { get; } = new(nameof(TapRegions));

    /// <summary>Lies behind the speakers, and takes the taps on the rest of the scene while an idle line is up.</summary>
    public KBRButton CloseNarrativeButton { get; } =
        new KBRButton { IsMuted = true, PressedScale = 1 }.Named(nameof(CloseNarrativeButton)).Stretched().Inactive();

    public Node DialogueContainer { get; } = new Node(nameof(DialogueContainer)).Stretched().With(new SafeArea());

    public bool IsTapDialoguesEnabled { get; set; }

    /// <summary>While the feature is switched off this does nothing, and so does everything else.</summary>
    public void Initialize(EpisodeData episode, EpisodeSceneRoot scene)
    {
        if (!_featureFlags.IsFeatureEnabled(FeatureFlag.EpisodeNarrative))
        {
            return;
        }

        // A second call without Dispose in between throws, so a running visit can't be replaced
        // while its bubbles still hold its token.
        _visit = _visit is null
            ? new Visit(episode, scene)
            : throw new InvalidOperationException("Cannot initialize the narrative dialogue controller twice");
        foreach (var area in NarrativeTapAreas)
        {
            // A speaker without a definition in this episode yields null here, which turns its
            // area off and resets its place and size.
            var region = _visit.DefinitionOf(area.NodeId)?.TapRegion;
            (area.Active, area.Position, area.Size) = (region is not null, region?.Center ?? default, region?.Size ?? default);
        }

        // Whoever stands lower on the stage is nearer, and gets the tap.
        NarrativeTapAreas.OrderByDescending(area => area.Position.Y - area.Size.Y / 2).ToList()
            .ForEach(area => area.BringToFront());
        // The scale is worked out from the height at this moment: a controller 1.5 times as high
        // as UiCanvas.Height enlarges the regions by 1.5.
        TapRegions.Scaled(Size.Y / UiCanvas.Height);
        IsTapDialoguesEnabled = true;
    }

    /// <summary>The open bubbles close by themselves. The controller can be initialised again.</summary>
    public void Dispose()
    {
        // Cancelling comes before disposing, so that open bubbles and those still being made hear
        // of the end.
        _visit?.Lifetime.Cancel();
        _visit?.Lifetime.Dispose();
        _visit = null;
        // The bubbles still raise OnClosed later; removing a view that is no longer listed does
        // nothing.
        _activeDialogueViews.Clear();
        CloseNarrativeButton.Active = false;
        NarrativeTapAreas.ForEach(area => area.Active = false);
    }

    /// <summary>
    /// A clip's line gives way to an idle line already in play, and its required tasks are checked
    /// here, before ShowIdle waits for other bubbles to close.
    /// </summary>
    public Task ShowTimelineDialogue(NarrativeData line) => _visit is { PlayingIdle: null } visit && IsEligible(visit, line)
        ? ShowIdle(visit, () => line)
        : Task.CompletedTask;

    /// <summary>Completes when the bubble starts to open.</summary>
    public async Task ShowTaskDialogue(NarrativeData line, Action? onClose, CancellationToken token)
    {
        // Without a visit this returns at once and onClose is not called, so a caller must not
        // rely on onClose alone to go on.
        if (_visit is { } visit)
        {
            await CloseAll();
            await ShowDialogue(visit, line, onClose, token);
        }
    }

    /// <summary>
    /// The copy is needed because a bubble that has not opened closes synchronously and removes
    /// itself from the list during the loop. A bubble already on its way out returns at once from
    /// Close and is not waited for.
    /// </summary>
    public Task CloseAll() => _visit is { } visit
        ? Task.WhenAll(_activeDialogueViews.ToList().Select(view => view.Close(visit.Token)))
        : Task.CompletedTask;

    /// <summary>
    /// Each area flips by its own alpha: from 0 to about 0.39, and from anything above 0 back to 0.
    /// </summary>
    public void ToggleDebugAreaImages() =>
        NarrativeTapAreas.ForEach(area => area.DebugImage.Alpha = area.DebugImage.Alpha > 0 ? 0 : DebugAlpha);

    public void TestRandomIdle() => Test(_visit?.Episode.TapNarratives.GetRandomElement());

    public void TestDad() => Test(NarrativeNodeId.Dad);

    public void TestMom() => Test(NarrativeNodeId.Mom);

    public void TestGirl() => Test(NarrativeNodeId.Girl);

    public void TestBoy() => Test(NarrativeNodeId.Boy);

    public void TestDog() => Test(NarrativeNodeId.Dog);

    public void TestCat() => Test(NarrativeNodeId.Cat);

    private void Test(NarrativeNodeId speaker) => Test(_visit?.Episode.TapNarratives.Find(line => line.NodeId == speaker));

    /// <summary>
    /// Goes straight to ShowDialogue: required tasks are not checked, open bubbles stay, and the
    /// line does not count as idle.
    /// </summary>
    private void Test(NarrativeData? line)
    {
        if (_visit is { } visit && line is not null)
        {
            ShowDialogue(visit, line, null, visit.Token).Forget();
        }
    }

    /// <summary>
    /// Except leaves the tasks still missing: with 1 and 2 required and only 1 done, 2 remains and
    /// the line is held back. A line that requires nothing passes, and a preview scene lets every
    /// line through.
    /// </summary>
    private bool IsEligible(Visit visit, NarrativeData line) =>
        visit.Scene.IsPreview || !line.RequiredTasks.Except(GetCompletedEpisodeTaskIds()).Any();

    private IEnumerable<int> GetCompletedEpisodeTaskIds() => _episodeManager.GetCompletedEpisodeTasks().Select(task => task.Id);

    /// <summary>A speaker with more than one line never says the same twice in a row.</summary>
    private Task ShowRandomTapDialogue(NarrativeNodeId nodeId) => _visit is { } visit && IsTapDialoguesEnabled
        ? ShowIdle(visit, () =>
        {
            // Chosen only when ShowIdle asks, after the old bubbles have closed. With two lines A
            // and B and A said last, B is left; a single line is returned even if it was the last.
            var lines = visit.Episode.TapNarratives.FindAll(line => line.NodeId == nodeId && IsEligible(visit, line));
            return lines is [var only] ? only : lines.FindAll(line => line != visit.LastIdle).GetRandomElement();
        })
        : Task.CompletedTask;

    private async Task ShowIdle(Visit visit, Func<NarrativeData?> choose)
    {
        // Covers the time from the request until the new bubble is made, when PlayingIdle can't
        // yet tell that one is coming. Further requests in that time are dropped, not queued.
        if (visit.IsIdleRequested)
        {
            return;
        }

        visit.IsIdleRequested = true;
        try
        {
            await CloseAll();
            if (choose() is { } line)
            {
                visit.LastIdle = line;
                // Declared before the call so that the closing callback can capture it. The
                // callback clears PlayingIdle only if it still names this bubble, so the late end
                // of an older one leaves a newer one in place.
                NarrativeDialogueView? view = null;
                view = await ShowDialogue(
                    visit, line, () => SetIdle(visit, visit.PlayingIdle == view ? null : visit.PlayingIdle), default);
                SetIdle(visit, view);
            }
        }
        finally
        {
            // Reset even when loading fails or is cancelled; otherwise no idle line could be shown
            // again in this visit.
            visit.IsIdleRequested = false;
        }
    }

    private void SetIdle(Visit visit, NarrativeDialogueView? view)
    {
        visit.PlayingIdle = view;
        // The button follows the current visit, not the one passed in, so a bubble that ends after
        // Dispose can't switch it on or off for a later scene.
        CloseNarrativeButton.Active = _visit?.PlayingIdle is not null;
    }

    private Task CloseActiveDialogue() => _visit?.PlayingIdle?.Close(_visit.Token) ?? Task.CompletedTask;

    private async Task<NarrativeDialogueView?> ShowDialogue(
        Visit visit, NarrativeData line, Action? onClose, CancellationToken token)
    {
        if (visit.DefinitionOf(line.NodeId) is not { } definition || visit.Scene.GetNarrativeRoot(line.NodeId) is not { } anchor)
        {
            throw new InvalidOperationException($"{line.NodeId} has no place in the episode {visit.Episode.Name}.");
        }

        // Either token stops the making of the bubble. Once made, it runs on the visit's token
        // alone, so cancelling the caller's token no longer cuts it short.
        using var making = CancellationTokenSource.CreateLinkedTokenSource(token, visit.Token);

        // A bubble is made hidden and is first drawn when it opens, already beside its speaker: it needs no place off
        // screen to wait in while it finds its own.
        var view = await AddressableWrapper.InstantiateAssetAsync<NarrativeDialogueView>(
            NarrativeDialogueView.AddressOf(definition.VerticalPosition), DialogueContainer, making.Token);
        if (view is not null)
        {
            // Listed and hooked up before Open, so that no ending is missed. The removal is
            // attached before onClose, which therefore finds the list already without this view.
            _activeDialogueViews.Add(view);
            view.OnClosed += () => _activeDialogueViews.Remove(view);
            view.OnClosed += onClose;
            // Needs the view to be in its container already, because it measures the text against
            // the parent's width; Open then reads the line stored here.
            view.Initialize(line, definition, anchor);
            view.Open(visit.Token).Forget();
        }

        return view;
    }

    /// <summary>Everything that lasts for as long as one scene is shown.</summary>
    private sealed class Visit
    {
        /// <summary>
        /// The token is copied because reading Lifetime.Token after the source is disposed would
        /// throw, and a pending ShowIdle may still ask for it. Lifetime's initializer runs before
        /// this body.
        /// </summary>
        public Visit(EpisodeData episode, EpisodeSceneRoot scene) => (Episode, Scene, Token) = (episode, scene, Lifetime.Token);

        public EpisodeData Episode { get; }

        public EpisodeSceneRoot Scene { get; }

        public CancellationTokenSource Lifetime { get; } = new();

        public CancellationToken Token { get; }

        public bool IsIdleRequested { get; set; }

        public NarrativeDialogueView? PlayingIdle { get; set; }

        /// <summary>
        /// Holds the latest idle line of any speaker, whether it came from a tap or a clip.
        /// </summary>
        public NarrativeData? LastIdle { get; set; }

        /// <summary>
        /// Null if the episode does not place this speaker; the first entry wins if there are
        /// several.
        /// </summary>
        public NarrativeNodeDefinition? DefinitionOf(NarrativeNodeId nodeId) =>
            Episode.NarrativeNodeDefinitions.FirstOrDefault(definition => definition.NodeId == nodeId);
    }
}
