using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The body of an event's rank popup: the board in a scrolling window whose lines borrow pooled roots, the pinned copy
/// of the player's own line over it, the finished header with the final place and its reward, and a place for reward
/// tooltips. Each event's view adds its buttons and decides its layouts.
/// </summary>
public abstract class RankPopupView<TLine, TRoot> : PopupView
    where TLine : RankPopupLine<TRoot>, new()
    where TRoot : RankPopupLineRoot
{
    private const float Rim = 6;

    // Five whole lines with their gaps, or four over the pinned copy waiting at the foot, with no part of a line beside it.
    public static readonly float ListHeight = ScrollList.HeightFor(5, RankPopupLineRoot.Height);

    // Once the final place stands over the board, the board gives up a line for it, so that the popup keeps clear of the
    // counters at the top of the screen.
    private static readonly float FinishedListHeight = ScrollList.HeightFor(4, RankPopupLineRoot.Height);

    private PinnedRowClip? _clip;

    protected RankPopupView(string titleKey, string headerArt)
    {
        Frame = new PopupFrame(titleKey, CloseButton);
        List = new ScrollList(ListHeight);
        ContentSlider = new Node("ContentSlider").Sized(PopupFrame.ContentWidth, ListHeight).With(List);

        // The edges at which the pinned copy waits: its middle stops half a row inside the window.
        var inset = Rim + RankPopupLineRoot.Height / 2;
        topLimit = ContentSlider.Add(new Node("TopLimit").Anchored(Anchor.Top, 0, -inset));
        bottomLimit = ContentSlider.Add(new Node("BottomLimit").Anchored(Anchor.Bottom, 0, inset));
        RootPass = new RankLineRootPass<TLine, TRoot>(List.ScrollView, topLimit, bottomLimit);
        Header = Pictures.Hero(headerArt, 176);
        EventFinishedRanks =
        [
            Sprite.Icon("events/winner-slot", 120),
            Sprite.Icon("events/rank-1-numbered", 120),
            Sprite.Icon("events/rank-2-numbered", 120),
            Sprite.Icon("events/rank-3-numbered", 120),
        ];
        var badge = new Node("FinishedRank").Sized(120, 120).With(EventFinishedRanks);
        badge.Add(TopRankText);
        TopRankText.Stretched();
        NoReward.Wraps = true;
        EventFinishedRoot = Panels.Inset().With(new Row(24) { badge, TopRewardRewardView, NoReward }).Named("EventFinishedRoot");
        ClaimRoot = new Node("ClaimRoot").Sized(PopupFrame.ContentWidth, 0);
    }

    public PopupFrame Frame { get; }

    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton InfoButton { get; } = Buttons.Info(80);

    public Node InfoButtonBack { get; } = new Node("InfoButtonBack").Sized(96, 96);

    public HeroPicture Header { get; }

    public TimerPill CountDownDisplay { get; } = new();

    public KBRText LoadingIcon { get; } = Texts.Caption("events.rank.loading", height: 64);

    public Node ContentSlider { get; }

    public ScrollList List { get; }

    public Column ScrollContent => List.Rows;

    public Node topLimit { get; }

    public Node bottomLimit { get; }

    /// <summary>Holds the claim layout's parts.</summary>
    public Node ClaimRoot { get; }

    public Node EventFinishedRoot { get; }

    /// <summary>Element 0 stands for any place without a badge of its own.</summary>
    public Node[] EventFinishedRanks { get; }

    public KBRText TopRankText { get; } = Texts.Outlined(width: 120, height: 120, size: 44);

    public ResourceItemView TopRewardRewardView { get; } = new(120);

    public KBRText NoReward { get; } = Texts.Body(width: 360);

    /// <summary>Where a reward's tooltip opens, and the area that it must fit in.</summary>
    public Node TooltipParent => this;

    public Node TooltipViewPort => ContentSlider;

    public Vector2 TooltipOffsetPointingUp { get; } = new(0, -12);

    public Vector2 TooltipOffsetPointingDown { get; } = new(0, 12);

    /// <summary>The pinned copy of the player's line, while the list holds the player.</summary>
    public TLine? Me { get; private set; }

    public IReadOnlyList<TLine> Lines => RootPass.Lines;

    protected RankLineRootPass<TLine, TRoot> RootPass { get; }

    public void SetTimer(float seconds)
    {
        CountDownDisplay.Display.SetCountDown(seconds);
        CountDownDisplay.Display.SetDisplayActive(true);
    }

    /// <summary>The final place: its badge and number, and its first reward or the note that it has none.</summary>
    public void ShowFinishedPlace(int myRank, RankReward? rankReward)
    {
        ClaimRoot.Active = EventFinishedRoot.Active = true;
        ContentSlider.Size = ContentSlider.Size with { Y = FinishedListHeight };
        List.Size = List.Size with { Y = FinishedListHeight };
        var shown = myRank > 0 && myRank < EventFinishedRanks.Length ? myRank : 0;
        for (var i = 0; i < EventFinishedRanks.Length; i++)
        {
            EventFinishedRanks[i].Active = i == shown;
        }

        TopRankText.Text = myRank.ToString(CultureInfo.InvariantCulture);
        TopRankText.Active = shown == 0;
        NoReward.Active = rankReward is null;
        LoadTopRewardRewardImage(rankReward);
    }

    public void LoadTopRewardRewardImage(RankReward? rankReward)
    {
        TopRewardRewardView.Active = rankReward?.Rewards is [not null, ..];
        if (rankReward?.Rewards is [{ } first, ..])
        {
            TopRewardRewardView.SetData(first, isPrefixActive: true, iconScale: 1);
        }
    }

    public void ClearLeaderboard()
    {
        Me?.DestroyNow();
        Me = null;
        _clip?.Update(PinnedEdge.None);
        _clip = null;
        foreach (var child in ScrollContent.Children.ToList())
        {
            child.DestroyNow();
        }

        RootPass.Lines.Clear();
    }

    /// <summary>Adds a line for the row; the player's own line stays empty, since the pinned copy shows it.</summary>
    public TLine AddItem(LeaderboardPlayerData playerData, RankReward? reward, IReadOnlyList<ResourceData>? chestRewards)
    {
        var line = ScrollContent.Add(new TLine());
        line.AddMetadata(playerData, reward, chestRewards, hide: playerData.IsMe);
        RootPass.Lines.Add(line);
        return line;
    }

    /// <summary>The pinned copy of the player's line, in a root of its own, following the line in the list.</summary>
    public void AddFollowerItem(LeaderboardPlayerData playerData, TLine toFollow, RankReward? reward, IReadOnlyList<ResourceData>? chestRewards)
    {
        Me = ContentSlider.Add(new TLine());
        var follower = Me.AddComponent<ScrollItemPopupFollower>();
        Me.AddMetadata(playerData, reward, chestRewards, hide: false);
        var special = CreateSpecialRoot();
        Me.AttachSpecial(special);
        follower.FollowTarget(toFollow, topLimit, bottomLimit, null, null, ifTargetNullOrPassiveGoToClosestLimit: false);
        follower.Clip = _clip = new PinnedRowClip(List.ScrollView, Me);
        follower.StartFollowing();
    }

    /// <summary>Lays the list out now and lends the roots at once; the pinned copy shows unless asked not to.</summary>
    public void Redraw(bool hideFollower)
    {
        ScrollContent.ForceRefresh();
        if (Me is not null)
        {
            Me.Active = !hideFollower;
            Me.Get<ScrollItemPopupFollower>()?.Rearrange();
            if (hideFollower)
            {
                _clip?.Update(PinnedEdge.None);
            }
        }

        RootPass.Reset();
        RootPass.Run(IsDisposed);
    }

    /// <summary>The root of the pinned copy, with the listener that keeps the player's name current.</summary>
    protected abstract TRoot CreateSpecialRoot();

    protected override void OnUpdate() => RootPass.Run(IsDisposed);
}
