/*
 * Lays out one tutorial step over the board and the HUD. Initialize must run first, because the
 * HUD and the sorting order are read from the session. Show then clears the last step, measures
 * the cells and activates the parts in list order, each of which works out its place and scale and
 * hands them to Pop. Arrows are borrowed from pools and go back in Deactivate, while the panel and
 * the hand are kept and reused. When the screen size changes, the remembered parts are shown
 * again.
 */
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Tutorials;

/// <summary>The panel, hand and arrows of a level's steps. They are scaled with the board's cells.</summary>
public sealed class TutorialSystemMonoView : Node, IDisposable
{
    private const float FadeSeconds = 0.5f;
    private const float PanelGrowSeconds = 0.2f;
    private const float PointerGrowSeconds = 1 / 3f;
    private const float DownArrowScale = 0.7f;
    private const float ScreenMargin = 16;

    /// <summary>Any larger, and the panel would not fit above a board that fills its area.</summary>
    private const float LargestPanelScale = 1.18f;

    /// <summary>
    /// Each arrow is kept with the pool it came from, so that Deactivate can return it there. A
    /// panel placed by an arrow also looks the arrow up here.
    /// </summary>
    private readonly List<(PoolKey Pool, TutorialArrow Arrow)> _arrows = [];
    private IReadOnlyList<TutorialPartPositionPair> _shownParts = [];
    private GameSession _session = null!;
    /// <summary>
    /// Width of a cell now, divided by the reference width. A cell 100 units wide gives 100 /
    /// 87.11, about 1.15.
    /// </summary>
    private float _unitSizeRatio = 1;
    private Vector2 _arrangedFor;

    public TutorialSystemMonoView()
    {
        this.Stretched().Inactive();
        TutorialPanel = Add(new TutorialPanelController());
        TutorialHand = Add(new TutorialHand());
    }

    public TutorialPanelController TutorialPanel { get; }

    public TutorialHand TutorialHand { get; }

    public KBRButton ContinueButton => TutorialPanel.ContinueButton;

    private HudController Hud => _session.SessionScene.ZezurUIContainer.HudController;

    private float GoalPanelBottom => ToLocal(Hud.GoalView.WorldRect.Min).Y;

    public void Initialize(GameSession session)
    {
        _session = session;
        SortingOrder = session.SessionScene.ZezurUIContainer.Mask.SortingOrder + UiOrder.TutorialAboveMask;
    }

    /// <summary>Shows the parts of a step, in their order.</summary>
    public void Show(IReadOnlyList<TutorialPartPositionPair> parts, bool hasContinueButton)
    {
        // Comes first because it empties the arrow list and sets the ratio by which the parts
        // below are scaled.
        ActivateView();
        _shownParts = parts;
        foreach (var part in parts)
        {
            // Only a board coordinate is resolved here. Parts tied to a widget get zero and find
            // their own place when they are activated.
            var position = part.PositionType == PositionTypes.BoardCoordinate ? PointOf(part.Coordinate) : Vector2.Zero;
            switch (part.TutorialPart)
            {
                case TutorialParts.Panel:
                    ActivatePanel(part, position, hasContinueButton);
                    break;
                case TutorialParts.Hand:
                    ActivateHand(part, position, part.HandAnimBool);
                    break;
                case TutorialParts.Arrow:
                    ActivateArrow(part, position);
                    break;
                case TutorialParts.DownArrow:
                    ActivateDownArrow(part, position);
                    break;
            }
        }
    }

    public void ActivateView()
    {
        Deactivate();
        Active = true;
        _arrangedFor = Screen.Size;
        _unitSizeRatio = (PointOf(Vector2.One).X - PointOf(Vector2.Zero).X) / MaskingManager.ReferenceUnitSize11;
    }

    public void ActivatePanel(TutorialPartPositionPair entry, Vector2 position, bool button)
    {
        // Must precede the measuring below: it sets the text and rebuilds the layout, which gives
        // the panel its height.
        TutorialPanel.Show(entry.LocalizationKey, button);

        var scale = Math.Min(_unitSizeRatio, LargestPanelScale);
        var half = scale * TutorialPanel.Size.Y / 2;
        // An arrow has to come before the panel in the step's parts to be found here; otherwise
        // the panel falls back to the given position. At ratio 1 the panel's top edge lies 112 / 2
        // + 24 = 80 units under the arrow's centre, which leaves room for the bobbing.
        var y = entry.PositionType switch
        {
            PositionTypes.GoalHud => GoalPanelBottom - half,
            PositionTypes.Arrow when _arrows.Find(shown => shown.Pool == PoolKey.TutorialUpArrow).Arrow is { } arrow =>
                arrow.Position.Y - _unitSizeRatio * (arrow.Size.Y / 2 + TutorialArrow.Bob) - half,
            _ => position.Y,
        };
        // Farthest the centre may move up or down. In a view 1280 high, a panel 200 high gets 640
        // - 100 - 16 = 524. A panel too high for the view gets 0 and is centred, as Clamp would
        // throw on a negative reach.
        var reach = Math.Max(0, Size.Y / 2 - half - ScreenMargin);
        Pop(TutorialPanel, new Vector2(0, Math.Clamp(y, -reach, reach)), scale, PanelGrowSeconds);
    }

    public void ActivateHand(TutorialPartPositionPair entry, Vector2 position, string animationParameter)
    {
        var isOnBooster = entry.PositionType == PositionTypes.Booster;
        // A booster button keeps its size whatever the board's cells measure, and so does the hand that points at it: grown
        // with a broad screen's larger cells, it would hang past the bottom edge.
        Pop(TutorialHand, isOnBooster ? ToLocal(BoosterControl(entry.BoosterIndex).WorldCenter) : position,
            isOnBooster ? 1 : _unitSizeRatio);
        // Hiding the hand has cleared its parameters, so after Deactivate this is the one gesture
        // that is set.
        TutorialHand.Animator.SetBool(animationParameter, true);
        TutorialHand.BringToFront();
    }

    public void ActivateArrow(TutorialPartPositionPair entry, Vector2 position)
    {
        var arrow = TakeArrow(PoolKey.TutorialUpArrow);
        // Half the scaled height below the goal panel, so that the arrow's top edge meets the
        // panel's bottom edge.
        var underGoals = new Vector2(ToLocal(Hud.GoalView.WorldCenter).X, GoalPanelBottom - _unitSizeRatio * arrow.Size.Y / 2);
        Pop(arrow, entry.PositionType == PositionTypes.GoalHud ? underGoals : position, _unitSizeRatio);
    }

    public void ActivateDownArrow(TutorialPartPositionPair entry, Vector2 position)
    {
        var arrow = TakeArrow(PoolKey.TutorialDownArrow);
        // Over a cell, the centre rises by half the height before DownArrowScale. At ratio 1 that
        // is 56, while the drawn half is 39.2, so the lower edge rests 16.8 above the cell's
        // centre.
        var lift = entry.PositionType == PositionTypes.BoardCoordinate ? _unitSizeRatio * arrow.Size.Y / 2 : 0;
        Pop(arrow, position + Vector2.UnitY * lift, DownArrowScale * _unitSizeRatio);
    }

    /// <summary>Everything goes at once, without a fade.</summary>
    public void Deactivate()
    {
        Active = TutorialPanel.Active = TutorialHand.Active = false;
        foreach (var (pool, arrow) in _arrows.Where(shown => shown.Arrow.IsAlive()))
        {
            // A tween left running would go on scaling and fading an arrow that is back in its
            // pool.
            arrow.KillTweens();
            PoolManager.SafeReleaseObject(pool, arrow);
        }

        // Keeps a second call, such as the one from Dispose, from releasing the same arrows twice.
        _arrows.Clear();
    }

    public void Dispose()
    {
        // The arrows are children of this node, so they must return to their pools before it is
        // destroyed.
        Deactivate();
        Destroy();
    }

    protected override void OnLateUpdate()
    {
        if (_arrangedFor != Screen.Size)
        {
            // ActivateView notes the new size, so one change leads to one new arrangement. The
            // button's state is read before anything is hidden.
            Show(_shownParts, ContinueButton.Active);
        }
    }

    private static void Pop(Node part, Vector2 position, float scale, float seconds = PointerGrowSeconds)
    {
        // A part may still be growing from an earlier call, and two tweens would compete for its
        // scale.
        part.KillTweens();
        part.At(position).Scaled(0).Faded(0).Active = true;
        part.ScaleTo(scale, seconds).Eased(Ease.OutBack);
        part.FadeTo(1, FadeSeconds);
    }

    private Vector2 PointOf(Vector2 cell) => ToLocal(BoardCoordinateExtensions.GetCellWorldPosition(0, 0, cell.X, cell.Y));

    /// <summary>A shuffle that has been selected is used from its own popup.</summary>
    private Node BoosterControl(int index) =>
        Parent!.Find<ShuffleBoosterPopup>() is { IsLive: true } popup ? popup.Find<TextButton>()! : Hud.GetBoosterButton(index);

    private TutorialArrow TakeArrow(PoolKey pool)
    {
        var arrow = Add(PoolManager.Instance.GetGameObject<TutorialArrow>(pool));
        _arrows.Add((pool, arrow));
        return arrow;
    }
}
