using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>Shows floating notes, such as "Copied" or why a name was refused.</summary>
public sealed class TextTweenManager : Manager
{
    private const int MostIdleTweens = 10;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<TextTweenManager>();

    private readonly List<TextTween> _currentTweens = [];
    private Node? _poolRoot;
    private ulong _uniqueId;

    public override bool IsCore => true;

    /// <summary>Completes when the note has gone, also when it was cancelled.</summary>
    /// <param name="textToTween">Already localised.</param>
    /// <param name="root">What the note starts from; without one, the middle of the screen.</param>
    /// <param name="offset">From the root's middle, in canvas units.</param>
    /// <param name="overrideSorting">Whether the order applies, instead of that of the root.</param>
    /// <param name="sortingOrder">Above the popups, or with <see cref="TextTween.HudSorting"/> only above the HUD.</param>
    /// <param name="desiredWidth">Where the text wraps.</param>
    /// <param name="tag">For <see cref="KillAllWithTag"/>.</param>
    public async Task ShowText(
        string textToTween,
        Node? root,
        Vector2 offset = default,
        bool overrideSorting = true,
        int sortingOrder = TextTween.PopupSorting,
        int desiredWidth = TextTween.DefaultWidth,
        string? tag = null)
    {
        if (!_poolRoot.IsAlive())
        {
            Logger.Warn("TextTweenManager is not ready and it is tried to show a message");
            return;
        }

        if (root is { IsDestroyed: true })
        {
            return;
        }

        var tween = _poolRoot.Children is [.., TextTween idle] ? idle : new TextTween { Name = $"TextTween_{_uniqueId++}" };
        _currentTweens.Add(tween);
        try
        {
            root ??= UIContainer.Of(_poolRoot).SafeAreaRoot;
            await tween.Play(textToTween, root, offset, overrideSorting, sortingOrder, desiredWidth, tag).WasCancelled();
        }
        finally
        {
            _currentTweens.Remove(tween);
            Release(tween);
        }
    }

    public void KillAll() => _currentTweens.ToList().ForEach(tween => tween.Cancel());

    public void KillAllWithTag(string? tag) => _currentTweens.FindAll(tween => tween.Tag == tag).ForEach(tween => tween.Cancel());

    public override void Dispose()
    {
        Stage.SceneUnloaded -= OnSceneUnloaded;
        KillAll();
        _poolRoot?.DestroyNow();
        base.Dispose();
    }

    protected override Task Initialize(CancellationToken cancellation)
    {
        _poolRoot = Stage.Keep(new Node("TextTweenPool").Inactive());
        Stage.SceneUnloaded += OnSceneUnloaded;
        SetReady();
        return Task.CompletedTask;
    }

    private void OnSceneUnloaded(Scene scene) => _poolRoot?.Children.ToList().ForEach(idle => idle.DestroyNow());

    private void Release(TextTween tween)
    {
        if (tween.IsLive && _poolRoot is { IsDestroyed: false, Children.Count: < MostIdleTweens })
        {
            _poolRoot.Add(tween);
        }
        else
        {
            tween.Destroy();
        }
    }
}
