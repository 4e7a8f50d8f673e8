/*
 * Plays mock tasks over a level background. A TaskButton hides itself and calls
 * OnTaskButtonClicked, which runs PlayTask: the panel closes, the EventNode on each bar slides it
 * out, the EpisodeImage of the same index scales up, the progress is updated, and the bars slide
 * back. PictureKeys ties the parts together: its index picks both the button and the picture, and
 * its length is the number of tasks. The waits take DestroyToken, so cancelling it ends a running
 * sequence.
 */
using Kelbrine.UI;
using Quorvane.Platform.Basics;

namespace Kelbrine.Meta.Episodes;

/// <summary>
/// A sketch of the episode screen for trying out its timing: a task sends the bars away, a picture pops in, and the bars
/// return. The game never opens it.
/// </summary>
public sealed class EpisodeScene : UiCanvas
{
    private static readonly string[] PictureKeys = ["obstacles/birdhouse", "obstacles/snow-globe-2", "obstacles/cake-3"];

    private readonly Column _tasksView = Panels.Raised(520).Named("TasksView").At(0, -160).Inactive();
    private readonly List<EpisodeImage> _episodeImages;
    private readonly EventNode[] _bars;
    private readonly Counter _starsLeft = new("resources/star");
    private readonly ProgressBar _progress = new();
    private int _tasksDone;

    /// <param name="loadMainMenu">Replaces this scene by the main menu.</param>
    public EpisodeScene(Action loadMainMenu)
    {
        var tasksButton = Buttons.Primary(width: 360).Named("TasksButton");
        var mainMenuButton = Buttons.Round("icons/home").Named("MainMenuButton");
        tasksButton.Label.Text = "Tasks";
        tasksButton.Clicked += () => _tasksView.Active = !_tasksView.Active;
        mainMenuButton.Clicked += loadMainMenu;
        Add(new Sprite("backgrounds/level") { Fit = SpriteFit.Cover }.Stretched());
        // Sets the pictures in a row around the middle: i - 1 gives x of -260, 0 and 260. The 1
        // fits exactly three keys, so a fourth would need another offset to stay centred.
        _episodeImages = [.. PictureKeys.Select((key, i) => Add(new EpisodeImage(key).At(260 * (i - 1), 160)))];
        _bars =
        [
            Bar(Sprite.Icon("deals/icon", 144), Anchor.Left, new(88, 420), -Vector2.UnitX),
            Bar(Sprite.Icon("offers/icon", 144), Anchor.Right, new(-88, 420), Vector2.UnitX),
            Bar(_starsLeft, Anchor.Top, new(0, -96), Vector2.UnitY),
            Bar(_progress, Anchor.Top, new(0, -176), Vector2.UnitY),
            Bar(tasksButton, Anchor.Bottom, new(0, 280), -Vector2.UnitY),
            Bar(mainMenuButton, Anchor.Bottom, new(0, 112), -Vector2.UnitY),
        ];
        ShowProgress();
        Add(_tasksView).With([.. PictureKeys.Select((key, i) => new TaskButton(this, i).WithIcon(key))]);
        // A build number of exactly "0" leaves the label out. An empty one shows the version
        // alone, and "57" would add " (57)" behind it.
        if (BuildInfo.BuildNumber is not "0" and var build)
        {
            var version = $"v{BuildInfo.AppVersion}{(build.Length > 0 ? $" ({build})" : "")}";
            var label = new Label(version, TextStyles.Outlined with { Size = 20, OutlineColor = Rgba.Black });
            Add(label.Pinned(Anchor.BottomLeft, 5));
        }

        EventNode Bar(Node face, Vector2 anchor, Vector2 offset, Vector2 direction) =>
            Add(face.Anchored(anchor, offset.X, offset.Y)).AddComponent(new EventNode(direction));
    }

    public void OnTaskButtonClicked(int index) => PlayTask(index).Forget();

    private async Task PlayTask(int index)
    {
        _tasksView.Active = false;
        // Task.WhenAll walks the query at once, so the bars start to leave together, and the
        // picture waits for the last of them.
        await Task.WhenAll(_bars.Select(bar => bar.Hide().WaitAsync(DestroyToken)));
        await _episodeImages[index].Show().WaitAsync(DestroyToken);
        _tasksDone++;
        ShowProgress();
        // The return is not awaited. The two-second delay in EventNode.Show leaves the picture
        // alone on the screen for a while.
        Array.ForEach(_bars, bar => bar.Show());
    }

    /// <summary>A star pays for each task: the counter has the stars that the tasks still want, the bar the tasks done.</summary>
    private void ShowProgress()
    {
        // After one of the three tasks the counter shows 2 and the bar stands at 1 of 3.
        _starsLeft.SetValue(PictureKeys.Length - _tasksDone);
        _progress.SetValue(_tasksDone, PictureKeys.Length);
    }
}

/// <summary>Slides its bar off the screen in one direction, and back.</summary>
public sealed class EventNode(Vector2 direction) : Component
{
    /// <summary>
    /// The resting position, null until the first Hide and then kept, so that a Hide in the middle
    /// of a slide does not take a halfway point for home.
    /// </summary>
    private Vector2? _start;
    private Tween? _moveTween;

    public event Action<EventNode>? EventHidden;

    public event Action<EventNode>? EventShown;

    public bool Hidden { get; private set; }

    public Tween Hide()
    {
        _start ??= Node.Position;
        // The target is a position and not a distance from the start. A bar 100 high that leaves
        // upwards goes to y = 400 and keeps its resting x; one that leaves sideways goes to 1.5
        // times its width and keeps its resting y.
        var away = Node.Size * new Vector2(1.5f, 4) * direction;
        var target = direction.X == 0 ? away with { X = _start.Value.X } : away with { Y = _start.Value.Y };
        return Move(Node.MoveTo(target, 0.375f).Eased(Ease.InBack), hides: true);
    }

    /// <summary>
    /// Before a first Hide there is no resting position, so the bar is sent to where it already is.
    /// </summary>
    public Tween Show() => Move(Node.MoveTo(_start ?? Node.Position, 0.5f).Delayed(2).Eased(Ease.OutBack), hides: false);

    private Tween Move(Tween move, bool hides)
    {
        // Stops the slide that is still under way, so that two tweens do not pull at the same
        // position. Hidden changes on completion, and thus keeps its old value while the bar
        // moves.
        _moveTween?.Kill();
        return _moveTween = move.OnComplete(() =>
        {
            Hidden = hides;
            (hides ? EventHidden : EventShown)?.Invoke(this);
        });
    }
}

/// <summary>Starts one task of the sketch, once.</summary>
public sealed class TaskButton : TextButton
{
    public TaskButton(EpisodeScene scene, int index) : base(null, KitColor.Blue)
    {
        Label.Text = $"Task {index + 1}";
        Clicked += () =>
        {
            // Nothing here turns the button on again, which keeps the count of done tasks from
            // passing the number of pictures.
            Active = false;
            scene.OnTaskButtonClicked(index);
        };
    }
}

/// <summary>A picture of the sketch, hidden until its task is done.</summary>
public sealed class EpisodeImage : Sprite
{
    public EpisodeImage(string key) : base(key, 240, 240) => Scale = Vector2.Zero;

    public event Action<EpisodeImage>? AnimFinished;

    /// <summary>
    /// Starts from the zero scale set in the constructor and is full size after 1.25 seconds: 0.75
    /// of waiting and 0.5 of growing.
    /// </summary>
    public Tween Show() => this.ScaleTo(1, 0.5f).Delayed(0.75f).Eased(Ease.OutBack).OnComplete(() => AnimFinished?.Invoke(this));
}
