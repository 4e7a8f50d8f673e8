namespace Kelbrine.UI;

/// <summary>One column of event icons and the space that it has to fit.</summary>
public sealed class EventEntryPointsGroup(Node viewPort, Node content)
{
    public float ContentHeight => content.Size.Y;

    public float GetDesiredScale() => viewPort.Size.Y / content.Size.Y;

    public void SetScale(float scale) => content.Scale = new Vector2(scale);
}

/// <summary>
/// Shrinks the two columns of event icons alike when one of them is too long, and fits them again whenever an icon
/// comes or goes: events open and close while the home screen stands, and an icon that came late must not slip under
/// the buttons below the columns.
/// </summary>
public sealed class EventEntryPoints(EventEntryPointsGroup left, EventEntryPointsGroup right) : Component
{
    private bool _isLaidOut;
    private (float Left, float Right) _fitted = (-1, -1);

    protected override void OnStart() => FitOnceLaidOut().Forget();

    protected override void OnLateUpdate()
    {
        if (_isLaidOut && (left.ContentHeight, right.ContentHeight) != _fitted)
        {
            Fit();
        }
    }

    private async Task FitOnceLaidOut()
    {
        await Wait.NextFrame(DestroyToken);
        await Wait.EndOfFrame(DestroyToken);
        Fit();
        _isLaidOut = true;
    }

    private void Fit()
    {
        _fitted = (left.ContentHeight, right.ContentHeight);
        var scale = MathF.Min(1, MathF.Min(left.GetDesiredScale(), right.GetDesiredScale()));
        left.SetScale(scale);
        right.SetScale(scale);
    }
}
