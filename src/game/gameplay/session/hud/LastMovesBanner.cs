/*
 * Plays a ribbon with the number of moves across the screen, driven by two animator triggers. Show
 * sets the text before it starts the sweep; the ribbon hides itself at the end, and Hide switches
 * to a state without a clip.
 */
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>A ribbon that sweeps past once to say that few moves are left.</summary>
public sealed class LastMovesBanner : Node
{
    private const float Offstage = 1100;

    private readonly KBRText _lastMovesLabel = Texts.Styled(TextStyles.Title.OutlinedIn(KitColor.Red), width: 520, height: 72).At(0, 15);
    private readonly Animator _lastMovesAnimator;

    public LastMovesBanner()
    {
        var ribbon = Add(new Sprite("ui/ribbon-red", 680, 144) { _lastMovesLabel }.Inactive());
        // The ribbon enters from -1100 within 0.35 s, rests in the middle until 1.4 s and is out
        // at 1100 by 1.7 s, when it is also hidden.
        _lastMovesAnimator = AddComponent<Animator>()
            .State(AnimationConstants.Disappear)
            .State(AnimationConstants.Appear, new Clip()
                .Show(ribbon, 0, until: 1.7f)
                .MoveX(ribbon, (0, -Offstage), (0.35f, 0, Ease.OutBack), (1.4f, 0), (1.7f, Offstage, Ease.InBack)));
    }

    public void Show(int moves)
    {
        _lastMovesLabel.SetWithLocalization("popup.lastMoves", moves);
        _lastMovesAnimator.SetTrigger(AnimationConstants.Appear);
    }

    public void Hide() => _lastMovesAnimator.SetTrigger(AnimationConstants.Disappear);
}
