namespace Kelbrine.Meta.LevelFlow;

/// <summary>The bowl of one stage of the streak, with a special item for each win.</summary>
public sealed class TreatBowl : Node
{
    private static readonly string[] Treats = ["specials/rocket-vertical", "specials/dynamite", "specials/color-bomb"];

    private readonly Node _treats = new("Treats");

    public TreatBowl(int stage)
    {
        for (var i = 0; i < stage; i++)
        {
            var offset = i - (stage - 1) / 2f;
            _treats.Add(Sprite.Icon(Treats[i], 60).At(offset * 36, 28)).Rotation = -offset * 14;
        }

        this.With(new Sprite($"streak/bowl-{stage}-back", 144, 90), _treats, new Sprite($"streak/bowl-{stage}", 144, 90));
    }

    public bool IsFull
    {
        get => _treats.Active;
        set => _treats.Active = value;
    }

    public void Shake() => this.PunchRotation(12, 0.5f);

    public void GetEmpty()
    {
        if (IsFull)
        {
            Shake();
            _treats.ScaleTo(0, 0.35f).Eased(Ease.InBack).OnComplete(() => IsFull = false);
        }
    }
}

/// <summary>The filled bowl that a number of wins in a row has earned.</summary>
public sealed class ConsecutiveWinRewardIcon(float side) : Sprite(null, side, side)
{
    public void SetLevel(int wins) => Key = $"streak/tier-{Math.Clamp(wins, 1, ConsecutiveWinStrip.Stages)}";
}
