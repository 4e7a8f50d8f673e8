using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>Taps, swipes and uses boosters at any moment, in the middle of cascades too, on uneven frame times.</summary>
public sealed class RandomBot(LevelDriver level, int seed) : IBot
{
    private readonly Random _random = new(seed);

    public void Act()
    {
        // Left to chance alone, a step that wants one cell or button could take minutes.
        if (_random.Next(4) == 0 && TutorialGuide.TryFollow(level))
        {
            return;
        }

        if (_random.Next(6) == 0)
        {
            level.TapBooster(BoosterInfo.All[_random.Next(BoosterInfo.All.Count)].Type);
        }
        else if (_random.Next(5) == 0 || !level.AnswerShuffle(confirm: _random.Next(4) > 0))
        {
            TouchBoard();
        }

        for (var frames = _random.Next(8) == 0 ? _random.Next(120) : _random.Next(12); frames > 0; frames--)
        {
            level.Host.Step(_random.Next(40) == 0 ? 0.05f + 0.25f * _random.NextSingle() : 0.004f + 0.03f * _random.NextSingle());
        }
    }

    private void TouchBoard()
    {
        // One cell beyond each edge, so that some touches miss the board.
        var (x, y) = (_random.Next(-1, level.Board.Width + 1), _random.Next(-1, level.Board.Height + 1));
        if (_random.Next(3) == 0 && level.Board.Where(cell => cell.PriorItem is { IsSpecialItem: true }).ToList() is [_, ..] specials)
        {
            var special = specials[_random.Next(specials.Count)].Coordinate;
            (x, y) = (special.X, special.Y);
        }

        if (_random.Next(4) == 0)
        {
            level.Swipe(x, y, GoalBot.Sides[_random.Next(GoalBot.Sides.Length)]);
        }
        else
        {
            level.Tap(x, y);
        }
    }
}
