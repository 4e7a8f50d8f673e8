using Kelbrine.Meta.MainMenu;

namespace Kelbrine.Meta.Episodes;

/// <summary>
/// Keeps the figures that stand at the front of a scene clear of the home screen's columns of icons. A narrow screen
/// shows less of the stage's sides, where the figures stand at the height of the columns; there they are drawn in
/// toward the middle, all by the same share, so that they keep their order and their spacing relative to each other.
/// What they say goes with them.
/// </summary>
public sealed class CastSpacing : Component
{
    /// <summary>A figure whose feet are this low on the stage stands in front, at the height of the columns.</summary>
    public const float FrontLine = 1200;

    /// <summary>About half the width of a grown-up, from its middle to the tip of its arm.</summary>
    private const float FigureHalfWidth = 72;

    private readonly List<(Node Figure, Node? Voice, float X)> _figures = [];

    /// <summary>Adds a figure where the stage places it, with the point where its speech starts.</summary>
    public void Add(Node figure, Node? voice) => _figures.Add((figure, voice, figure.Position.X));

    /// <summary>The share of their distance from the middle that the figures keep on a screen of this shape.</summary>
    public static float Share(float aspect, IEnumerable<float> stageXs)
    {
        var middle = EpisodeStage.Size.X / 2;
        var shownHalf = MathF.Min(middle, UiCanvas.Height * aspect / 2);
        var room = shownHalf - HomeIcons.ColumnReach - FigureHalfWidth;
        var farthest = stageXs.Select(x => MathF.Abs(x - middle)).DefaultIfEmpty(0).Max();
        return farthest <= room ? 1 : MathF.Max(0, room) / farthest;
    }

    protected override void OnCreate()
    {
        Screen.Resized += Place;
        Place();
    }

    protected override void OnStart() => Place();

    protected override void OnDestroy() => Screen.Resized -= Place;

    private void Place()
    {
        var middle = EpisodeStage.Size.X / 2;
        var share = Share(Screen.Aspect, _figures.Select(figure => figure.X));
        foreach (var (figure, voice, x) in _figures)
        {
            var moved = middle + ((x - middle) * share);
            var shift = moved - figure.Position.X;
            figure.Position = figure.Position with { X = moved };
            if (voice is not null)
            {
                voice.Position += new Vector2(shift, 0);
            }
        }
    }
}
