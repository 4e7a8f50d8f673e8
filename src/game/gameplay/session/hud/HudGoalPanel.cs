/*
 * Shows one pooled entry per goal in a row, and swaps that row for a coin counter through two
 * animator states that also change the caption. SetGoals takes entries from the pool, fills them
 * and scales the row to fit; ClearGoals resets them and gives them back. The dictionary keeps the
 * entries by goal type, both for lookups and for that release, so ClearGoals belongs before the
 * next SetGoals.
 */
using System.Globalization;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>The goals of the level, which give way to a coin counter once it is won.</summary>
public sealed class HudGoalPanel : HudPanel
{
    private const float Width = 408;
    /// <summary>
    /// The width that the entries may fill: 408 less 48 leaves 360.
    /// </summary>
    private const float Room = Width - 48;
    private const float EntrySpacing = 8;

    private readonly Dictionary<GoalType, LevelGoalUI> _levelGoalsDictionary = [];
    private readonly Animator _goalPanelAnimator;
    private readonly ClipPlayer _hitPlayer;
    private readonly Clip _goalPanelHitAnimation;
    private readonly ParticleEmitter _goalPanelHitVfx;

    public HudGoalPanel() : base("hud.goals", Width)
    {
        Entries = new Row(EntrySpacing);
        CoinText = Texts.Styled(TextStyles.Heading with { Size = 64 }, width: 176, height: 88).At(56, 0);
        var coin = Sprite.Icon("resources/coin", 96);
        GoalTarget = new Node(nameof(GoalTarget)) { coin }.At(-88, 0);
        var goalArea = Content.Add(new Node("GoalArea") { Entries });
        var coinArea = Content.Add(new Node("CoinArea") { GoalTarget, CoinText }.Inactive());
        _goalPanelHitVfx = GoalTarget.Add(HudEffects.HitSparks());
        _goalPanelHitAnimation = HudEffects.Bounce(coin, 1.2f);
        _hitPlayer = AddComponent<ClipPlayer>();
        // The way back to goals hides the coins at once. The way to coins takes turns: the goals
        // shrink away by 0.15 s, and only then do the coins appear at a fifth of their size and
        // grow until 0.4 s.
        _goalPanelAnimator = AddComponent<Animator>()
            .State(AnimationConstants.AnimGoalPanelCoinToGoal, new Clip().Show(coinArea, 0, until: 0).Scale(goalArea, (0, 1)))
            .State(AnimationConstants.AnimGoalPanelGoalToCoin, new Clip()
                .Scale(goalArea, (0, 1), (0.15f, 0, Ease.InBack))
                .Show(coinArea, 0.15f)
                .Scale(coinArea, (0.15f, 0.2f), (0.4f, 1, Ease.OutBack)));
    }

    public Row Entries { get; }

    public Node GoalTarget { get; }

    public KBRText CoinText { get; }

    public void ShowGoals() => Show(AnimationConstants.AnimGoalPanelCoinToGoal, "hud.goals");

    public void ShowCoins() => Show(AnimationConstants.AnimGoalPanelGoalToCoin, "hud.coins");

    public void SetGoals(IEnumerable<IGoal> goals, GoalAndSpriteCollection sprites)
    {
        // The order of the sprite collection decides the order of the entries, not that of the
        // goals. A goal whose type the collection lacks gets no entry, and of several goals with
        // one type only the first is shown.
        foreach (var goal in sprites.GoalSprites.Select(kind => goals.FirstOrDefault(goal => goal.Id == kind.Id)).OfType<IGoal>())
        {
            var entry = Entries.Add(PoolManager.Instance.GetGameObject<LevelGoalUI>(PoolKey.HudLevelGoal).Scaled(1));
            entry.Initialize(sprites, goal);
            _levelGoalsDictionary[goal.Id] = entry;
        }

        // The row is rebuilt before its width is read, since the scale depends on it. A width of
        // 440 gives 360 / 440, about 0.82; a width of 104 would give 3.46 and is held at 1.15. The
        // lower bound of 1 keeps an empty row from dividing by zero.
        Entries.Rebuild();
        Entries.Scaled(Math.Min(1.15f, Room / Math.Max(1, Entries.Size.X)));
    }

    /// <summary>
    /// Null when the panel shows no entry for this goal type.
    /// </summary>
    public LevelGoalUI? EntryOf(GoalType goal) => _levelGoalsDictionary.GetValueOrDefault(goal);

    public void SetCoins(int amount) => CoinText.Text = amount.ToString(CultureInfo.InvariantCulture);

    public void HitCoin()
    {
        _hitPlayer.Play(_goalPanelHitAnimation);
        _goalPanelHitVfx.Play();
    }

    /// <summary>
    /// Dispose ends the entry's subscription and resets its looks before the pool gets it, so that
    /// a waiting entry no longer answers goal changes. Entries that are no longer alive are merely
    /// forgotten.
    /// </summary>
    public void ClearGoals()
    {
        foreach (var entry in _levelGoalsDictionary.Values.Where(entry => entry.IsAlive()))
        {
            entry.Dispose();
            PoolManager.SafeReleaseObject(PoolKey.HudLevelGoal, entry);
        }

        _levelGoalsDictionary.Clear();
    }

    private void Show(string state, string captionKey)
    {
        _goalPanelAnimator.Play(state);
        Caption.SetWithLocalization(captionKey);
    }
}
