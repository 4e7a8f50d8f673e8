using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>A row view that can show the player's own row.</summary>
public interface MyViewMarker
{
    bool IsMyView();
}

/// <summary>A row view of a recycling list: its height is that of its template.</summary>
public abstract class CommonEnhancedCellImplementation : Node
{
    protected CommonEnhancedCellImplementation(float height)
    {
        Name = GetType().Name;
        Size = new Vector2(ScrollList.RowWidth, height);
        rectTransform = this;

        // While the list scrolls, the row is copied as one picture rather than drawn part by part.
        DrawsAsPicture = true;
    }

    public Node rectTransform { get; }

    public float GetCellSize(RecyclingList list) => rectTransform.Size.Y;
}

/// <summary>A row view filled from one item.</summary>
public abstract class CommonEnhancedCellImplementation<TView, TData>(float height) : CommonEnhancedCellImplementation(height)
    where TView : CommonEnhancedCellImplementation<TView, TData>
{
    public abstract void SetCellData(TData data);

    /// <summary>A view of the template from the list, recycled or new, filled with the item.</summary>
    public static TView? GetCellViewWithData(RecyclingList list, Func<Node> template, TData data)
    {
        if (list.GetRecycledView(template) is TView view)
        {
            view.SetCellData(data);
            return view;
        }

        return null;
    }
}

/// <summary>An up or a down arrow that fades in when asked, and fades out by itself four seconds later.</summary>
public sealed class ArrowScript : Node
{
    private const double AutoHideSeconds = 4;
    private const float ShowSeconds = 0.25f;
    private const float HideSeconds = 0.15f;

    private double _lastAutoHideTime;
    private bool _desiredState;
    private float _fadeFrom;
    private float _fadeTo;
    private double _fadeStart;
    private float _fadeSeconds;

    public ArrowScript(bool up)
    {
        Name = up ? "UpArrow" : "DownArrow";
        Size = new Vector2(96);
        Button = Add(Buttons.Picture(up ? "leaderboards/arrow-up" : "leaderboards/arrow-down", 96).Named(up ? "UpArrowButton" : "DownArrowButton"));
        ArrowRootContent = Button;
        ArrowRootContent.Active = false;
    }

    public KBRButton Button { get; }

    public Node ArrowRootContent { get; }

    public bool DesiredState => _desiredState;

    public void ShowArrow(bool active, bool skipAnimation)
    {
        if (active)
        {
            _lastAutoHideTime = Time.Now + AutoHideSeconds;
        }

        if (active == _desiredState)
        {
            return;
        }

        _desiredState = active;
        _fadeSeconds = 0;
        if (skipAnimation)
        {
            ArrowRootContent.Active = active;
            ArrowRootContent.Alpha = 1;
            return;
        }

        ArrowRootContent.Active = true;
        (_fadeFrom, _fadeTo, _fadeStart, _fadeSeconds) = active ? (0f, 1f, Time.Now, ShowSeconds) : (1f, 0f, Time.Now, HideSeconds);
        ArrowRootContent.Alpha = _fadeFrom;
    }

    protected override void OnUpdate()
    {
        if (_fadeSeconds > 0)
        {
            var t = (float)Math.Clamp((Time.Now - _fadeStart) / _fadeSeconds, 0, 1);
            ArrowRootContent.Alpha = _fadeFrom + ((_fadeTo - _fadeFrom) * t);
            if (t >= 1)
            {
                _fadeSeconds = 0;
                ArrowRootContent.Active = _fadeTo > 0;
            }
        }

        if (_desiredState && Time.Now > _lastAutoHideTime)
        {
            ShowArrow(false, skipAnimation: false);
        }
    }
}

/// <summary>Moves its node to one of two heights, as the watched node is shown or hidden.</summary>
public sealed class LocationSetter(Node objectToWatch, float valueIfTargetOff, float valueIfTargetOn) : Component
{
    private bool _myState;

    protected override void OnUpdate()
    {
        if (objectToWatch.Active != _myState)
        {
            _myState = objectToWatch.Active;
            Node.Position = Node.Position with { Y = _myState ? valueIfTargetOn : valueIfTargetOff };
        }
    }
}

/// <summary>Gives a column one of two bottom paddings, as the watched node is shown or hidden.</summary>
public sealed class PaddingSetter(Node objectToWatch, Column targetLayoutGroup, float valueIfTargetOff, float valueIfTargetOn) : Component
{
    private bool _myState;

    protected override void OnUpdate()
    {
        if (objectToWatch.Active != _myState)
        {
            _myState = objectToWatch.Active;
            targetLayoutGroup.Padding = targetLayoutGroup.Padding with { Bottom = _myState ? valueIfTargetOn : valueIfTargetOff };
        }
    }
}
