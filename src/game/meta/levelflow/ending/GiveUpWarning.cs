using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The body of a popup, which the first try to give up slides away for what would be lost.</summary>
public sealed class GiveUpWarning : Mask
{
    private const float SlideSeconds = 0.3f;
    /// <summary>The side of a stake's icon.</summary>
    public const float IconSide = 136;

    private readonly Node _slider;
    private readonly Node _body;
    private readonly Column _warning = new(24) { Name = "ProgressLoss", Active = false };
    private bool _hasPlayerConfirmed = true;

    public GiveUpWarning(Node body, float height)
    {
        Size = new Vector2(PopupFrame.ContentWidth + 48, height);
        _body = body;
        _slider = Add(new Node("Slider") { body, _warning.At(Size.X, 0) });
    }

    /// <summary>
    /// Gives up height that neither the body nor the warning that may come in needs, at most the height asked for, and
    /// answers with what it gave up.
    /// </summary>
    public float GiveUpSpareHeight(float wanted)
    {
        var needed = Math.Max(_body.PreferredSize.Y, _hasPlayerConfirmed ? 0 : _warning.PreferredSize.Y);
        var given = Math.Clamp(Math.Min(wanted, Size.Y - needed), 0, Size.Y);
        Size -= new Vector2(0, given);
        return given;
    }

    /// <param name="stakes">With nothing among them there is no warning.</param>
    /// <param name="textStem">Begins the key of the text for a milestone that is within reach.</param>
    /// <param name="sentence">Replaces the list of losses.</param>
    public void SetStakes(Stakes stakes, string textStem, string? sentence = null)
    {
        _hasPlayerConfirmed = !stakes.IsAnything;
        var text = Texts.Styled(TextStyles.Body with { Size = 40 }, null, PopupFrame.ContentWidth, 160).Named("ProgressLossText");
        var reach = stakes.WithinReach;
        text.Text = reach is null ? sentence ?? stakes.Sentence : Localizer.Localize($"{textStem}.{reach.KeySuffix}");
        _warning.With(reach?.Picture ?? BuildLosses([.. stakes.Items.Select(stake => Strip(stake.Icon, stake.Amount))]), text);
    }

    /// <summary>True when the player may go; otherwise the warning comes in, and the next call is true.</summary>
    public bool AskForConfirmation()
    {
        if (_hasPlayerConfirmed)
        {
            return true;
        }

        _hasPlayerConfirmed = _warning.Active = true;
        _slider.MoveXTo(-Size.X, SlideSeconds).Eased(Ease.OutBack).OnComplete(() => _slider.Children[0].Active = false);
        return false;
    }

    /// <summary>The fewer they are, the larger they are shown.</summary>
    private static Node BuildLosses(Node[] strips) => new Sprite("ui/inset", PopupFrame.ContentWidth, 288)
    {
        new Row(8).With(strips).Scaled(Math.Min(1.6f, 4f / Math.Max(1, strips.Length))),
    };

    private static Node Strip(Node icon, int amount = 0)
    {
        var caption = Texts.Outlined(size: 44).At(0, -52);
        caption.Text = amount > 0 ? amount.ToFormattedString() : "";
        return new Node("Loss") { icon.Rocking(amount), caption, Sprite.Icon("icons/cross-red", 48).At(44, 48) }
            .Sized(IconSide + 8, IconSide + 40);
    }
}
