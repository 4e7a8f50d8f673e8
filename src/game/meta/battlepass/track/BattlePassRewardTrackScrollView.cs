namespace Kelbrine.Meta.BattlePass;

/// <summary>
/// The reward track: feeds the rows of the pass to a list that keeps only the visible ones, and moves the list, at
/// once or in a glide, to a stage or to the bank.
/// </summary>
public sealed class BattlePassRewardTrackScrollView : Node, IRecyclingListSource
{
    private readonly RecyclingList _scroller;
    private readonly Func<Node> _trackHeaderPrefab = () => new BattlePassRewardTrackHeaderRow();
    private readonly Func<Node> _dividerPrefab = () => new BattlePassRewardTrackDividerRow();
    private readonly Func<Node> _rewardsRowPrefab = () => new BattlePassRewardTrackRewardsRow();
    private readonly Func<Node> _bonusBankPrefab = () => new BattlePassRewardTrackBankRow();
    private readonly float _animationCellOffset = 0.5f;
    private readonly float _scrollRectTopOffset = 0;
    private readonly float _scrollRectBotOffset = 0;
    private readonly float _scrollCenterOffset = 0;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private float _trackHeaderHeight = -1;
    private float _dividerHeight = -1;
    private float _rewardsRowHeight = -1;
    private float _bonusBankHeight = -1;
    private int _numberOfCells;
    private bool _areStageNumbersLaidAhead;
    private BattlePassRewardTrackScrollConfig? _scrollConfig;
    private BattlePassScrollAnimationConfig? _animationConfig;
    private Tween? _glide;

    public BattlePassRewardTrackScrollView()
    {
        Name = "RewardTrack";
        _scroller = Add(new RecyclingList { Name = "TrackList", PaddingTop = 8, PaddingBottom = 16 }.Stretched());
        _scroller.Source = this;
    }

    public RecyclingList Scroller => _scroller;

    public BattlePassRewardTrackScrollConfig? ScrollConfig => _scrollConfig;

    /// <summary>Takes the configuration of the next build; <see cref="Reload"/> builds the rows anew.</summary>
    public void SetScrollConfig(BattlePassRewardTrackScrollConfig scrollConfig)
    {
        _numberOfCells = BattlePassRewardTrackUtils.GetNumberOfCells(scrollConfig.Stages.Count);
        (_scrollConfig, _animationConfig) = (scrollConfig, scrollConfig.AnimationConfig);
        _areStageNumbersLaidAhead = false;
        var rewards = scrollConfig.Stages.SelectMany(stage => new[] { stage.FreeReward, stage.PremiumReward });
        PreparePictures(
            BattlePassRewardTrackRewardElement.PicturesOf(rewards)
                .Concat(BattlePassRewardTrackRewardElement.StatePictures())
                .Concat(BattlePassRewardTrackRow.Pictures),
            _cancellationTokenSource.Token).Forget();
    }

    /// <summary>Builds every visible row again, where the list stands.</summary>
    public void Reload() => _scroller.ReloadData(_scroller.NormalizedScrollPosition);

    public int GetNumberOfCells(RecyclingList list) => _numberOfCells;

    public float GetCellViewSize(RecyclingList list, int dataIndex) =>
        BattlePassRewardTrackUtils.GetRowTypeByDataIndex(_numberOfCells, dataIndex) switch
        {
            BattlePassRewardTrackRowType.Header => Measured(ref _trackHeaderHeight, _trackHeaderPrefab),
            BattlePassRewardTrackRowType.Divider => Measured(ref _dividerHeight, _dividerPrefab),
            BattlePassRewardTrackRowType.Bank => Measured(ref _bonusBankHeight, _bonusBankPrefab),
            _ => Measured(ref _rewardsRowHeight, _rewardsRowPrefab),
        };

    public Node GetCellView(RecyclingList list, int dataIndex)
    {
        var type = BattlePassRewardTrackUtils.GetRowTypeByDataIndex(_numberOfCells, dataIndex);
        var cell = list.GetRecycledView(GetCellPrefabByRowType(type));
        if (cell is BattlePassRewardTrackRow row && _scrollConfig is not null)
        {
            row.Dispose();
            row.Setup(_scrollConfig, dataIndex, _cancellationTokenSource.Token);
            if (row is BattlePassRewardTrackRewardsRow rewards && !_areStageNumbersLaidAhead)
            {
                rewards.LayAheadStageNumbers(_scrollConfig.Stages.Count - 1);
                _areStageNumbersLaidAhead = true;
            }
        }

        return cell;
    }

    /// <summary>Stays at the top for the first two stages; otherwise brings the stage before the given one into view.</summary>
    public void JumpToCurrentStage(int levelToJump, float startScrollOffset)
    {
        if (levelToJump >= 2)
        {
            _scroller.ScrollPosition = TargetPosition(2 * levelToJump, startScrollOffset, 0, countSpacing: true);
        }
    }

    public void JumpToBonusBank(float startScrollOffset) => _scroller.ScrollPosition = TargetPosition(
        BattlePassRewardTrackUtils.GetNumberOfCells(_scrollConfig?.Stages.Count ?? 0) + 1, startScrollOffset, 0, countSpacing: true);

    /// <summary>Glides to the last stage reached, or to the bank once the last stage is. A cancellation ends the wait only.</summary>
    public Task StartScrollAnimation(float durationSeconds, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested || _animationConfig is not { } animation || _scrollConfig is null)
        {
            return Task.CompletedTask;
        }

        var end = animation.EndRewardIndex;
        var toBank = end == _scrollConfig.Stages.Count - 1;
        var target = toBank
            ? TargetPosition((2 * end) + 4, 1, 1, countSpacing: false)
            : TargetPosition((2 * end) + 2, CalculateOffset(), _animationCellOffset, countSpacing: false);
        var done = new TaskCompletionSource();
        var registration = cancellationToken.Register(() => done.TrySetCanceled(cancellationToken));
        _glide?.Kill();
        _glide = Tween.To(() => _scroller.ScrollPosition, position => _scroller.ScrollPosition = position, target, durationSeconds)
            .Eased(Ease.InOutCubic)
            .OnKill(() =>
            {
                registration.Dispose();
                done.TrySetResult();
            })
            .For(this);
        return done.Task;
    }

    /// <summary>The middle of the visible area between its insets, as a share of its height.</summary>
    public float CalculateOffset()
    {
        var size = _scroller.VisibleSize;
        return size <= 0 ? 0.5f : _scrollCenterOffset
            + ((_scrollRectTopOffset + ((size - _scrollRectTopOffset - _scrollRectBotOffset) * 0.5f)) / size);
    }

    protected override void OnDestroy()
    {
        _glide?.Kill();
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }

    private Func<Node> GetCellPrefabByRowType(BattlePassRewardTrackRowType type) => type switch
    {
        BattlePassRewardTrackRowType.Header => _trackHeaderPrefab,
        BattlePassRewardTrackRowType.Divider => _dividerPrefab,
        BattlePassRewardTrackRowType.Bank => _bonusBankPrefab,
        _ => _rewardsRowPrefab,
    };

    /// <summary>The scroll position that puts a point of the row at a point of the window; past the last row, the end.</summary>
    private float TargetPosition(int dataIndex, float viewportFraction, float rowFraction, bool countSpacing)
    {
        if (dataIndex >= _scroller.NumberOfCells)
        {
            return _scroller.ScrollSize;
        }

        var top = _scroller.GetCellTop(dataIndex) - (countSpacing ? _scroller.Spacing : 0);
        var point = top + (_scroller.GetCellHeight(dataIndex) * rowFraction);
        return Math.Clamp(point - (_scroller.VisibleSize * viewportFraction), 0, _scroller.ScrollSize);
    }

    /// <summary>
    /// Reads the pictures of rows not yet in view, one a frame, and makes a bitmap of each at about its size on the screen,
    /// so that a row that scrolls into view for the first time draws without reading a picture in that frame.
    /// </summary>
    private static async Task PreparePictures(IEnumerable<(string Key, Vector2 Size)> pictures, CancellationToken cancellationToken)
    {
        var pixelsPerUnit = Screen.Height / UiCanvas.Height;
        foreach (var (key, size) in pictures.DistinctBy(picture => picture.Key).ToList())
        {
            await Wait.NextFrame(cancellationToken);
            Art.Get(key).Prepare(size * pixelsPerUnit);
        }
    }

    private static float Measured(ref float cache, Func<Node> template)
    {
        if (cache <= 0)
        {
            cache = template().Size.Y;
        }

        return cache;
    }
}
