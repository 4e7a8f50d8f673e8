namespace Kelbrine.UI;

/// <summary>One column of event icons and the space that it has to fit.</summary>
public sealed class EventEntryPointsGroup(Node viewPort, Node content)
{
    public float GetDesiredScale() => viewPort.Size.Y / content.Size.Y;

    public void SetScale(float scale) => content.Scale = new Vector2(scale);
}

/// <summary>Shrinks the two columns of event icons alike when one of them is too long.</summary>
public sealed class EventEntryPoints(EventEntryPointsGroup left, EventEntryPointsGroup right) : Component
{
    protected override void OnStart() => FitOnceLaidOut().Forget();

    private async Task FitOnceLaidOut()
    {
        await Wait.NextFrame(DestroyToken);
        await Wait.EndOfFrame(DestroyToken);
        var scale = MathF.Min(left.GetDesiredScale(), right.GetDesiredScale());
        if (scale < 1)
        {
            left.SetScale(scale);
            right.SetScale(scale);
        }
    }
}
