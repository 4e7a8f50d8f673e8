using System.Globalization;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>One member in a team's info: place, name, level, trophies and lives given, and what the viewer may do to them.</summary>
public sealed class TeamMemberItem : Node, IDisposable
{
    public const float Height = 132;

    private const float Width = PopupFrame.Width - 40;

    // The actions open on a cream panel beneath the row, so the member's name stays in sight; the row grows to hold it,
    // and the panel hugs the buttons that the viewer may use.
    private const float ActionGap = 16;
    private const float MenuPadding = 16;
    private const float MenuGap = 8;
    private const float ActionWidth = 256;
    private const float ActionHeight = 96;
    private const int ActionsPerLine = 2;

    private readonly Clip _tap;
    private readonly Sprite _menu;
    private readonly Node _actions;
    private ClanMember _data;
    private ClanMember _mydata;
    private TeamMembershipLevel _myMembershipLevel;
    private TeamMembershipLevel _membershipLevel;

    public TeamMemberItem(bool isMe)
    {
        Name = isMe ? "TeamMemberItemMe" : nameof(TeamMemberItem);
        Size = new Vector2(Width, Height);
        var face = new Sprite("ui/card", Width, Height - 10) { Tint = isMe ? Palette.Green.Light : Rgba.White };
        var button = Add(Buttons.Around(face).Named("MemberButton").Pinned(Anchor.Top, 0, 0));
        button.PressedScale = 0.99f;
        RankText = face.Add(new KBRText(TextStyles.Heading with { Color = Palette.Blue.Dark }) { Wraps = false }.Pinned(Anchor.Left, 14, 0).Sized(72, 56));
        FounderArea = face.Add(Sprite.Icon("teams/icons/crown", 44).Pinned(Anchor.Left, 88, 28)).Inactive();
        ((Sprite)FounderArea).Tint = Palette.Yellow.Base;
        NameLabel = face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 38 }) { Wraps = false }.Pinned(Anchor.Left, 138, 20).Sized(300, 52));
        var level = face.Add(new Node("Level").Pinned(Anchor.Left, 138, -28).Sized(150, 44));
        level.Add(Sprite.Icon("resources/star", 40).Pinned(Anchor.Left, 0, 0));
        ScoreText = level.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Left, 46, 0).Sized(100, 40));
        TrophiesDisplayer = face.Add(new Node("Trophies").Pinned(Anchor.Left, 296, -28).Sized(150, 44));
        TrophiesDisplayer.Add(Sprite.Icon("resources/trophy", 40).Pinned(Anchor.Left, 0, 0));
        TrophiesCount = TrophiesDisplayer.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Left, 46, 0).Sized(100, 40));
        var helps = face.Add(new Sprite("ui/pill", 140, 64).Pinned(Anchor.Right, -22, 0));
        helps.Add(Sprite.Icon("resources/life", 44).Pinned(Anchor.Left, 10, 0));
        HelpsText = helps.Add(new KBRText(TextStyles.Body with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Right, -14, 0).Sized(74, 44));

        var menu = Add(new Sprite("ui/panel", Width, MenuHeight(1)) { Name = "ContextMenu", ReceivesInput = true }.Pinned(Anchor.Bottom, 0, 0));
        _menu = menu;
        var actions = menu.Add(new Node("Actions").Stretched(new Insets(MenuPadding, MenuPadding, MenuPadding, MenuPadding + 8)));
        _actions = actions;
        PromoteButton = Action("teams.member.promote", KitColor.Green, "PromoteButton");
        DemoteButton = Action("teams.member.demote", KitColor.Orange, "DemoteButton");
        KickButton = Action("teams.member.kick", KitColor.Red, "KickButton");
        PromoteArea = actions.Add(new Node("PromoteArea") { PromoteButton }.Sized(ActionWidth, ActionHeight)).Inactive();
        DemoteArea = actions.Add(new Node("DemoteArea") { DemoteButton }.Sized(ActionWidth, ActionHeight)).Inactive();
        var kickHolder = actions.Add(new Node("KickHolder") { KickButton }.Sized(ActionWidth, ActionHeight));
        ProfileButton = Action("profile.view", KitColor.Blue, "ViewProfileButton");
        ProfileArea = actions.Add(new Node("ProfileArea") { ProfileButton }.Sized(ActionWidth, ActionHeight));
        Context = Add(new TeamInfoContext(button, menu, actions, kickHolder).Pinned(Anchor.Top, 0, -Height / 2));
        Context.AddHandler(new PlayerProfileContext());
        ProfileButton.Clicked += Context.ContextMenuButtonPressed;
        TapAnimation = AddComponent<ClipPlayer>();
        _tap = new Clip().Scale(face, (0, 1), (0.08f, 0.97f), (0.2f, 1, Ease.OutBack));

        Context.ItemButton.Clicked += () => OnMemberButtonClicked().Forget();
        PromoteButton.Clicked += OnPromoteButtonClicked;
        DemoteButton.Clicked += OnDemoteButtonClicked;
        KickButton.Clicked += OnKickButtonClicked;
        PlayerUpdateListener = AddComponent(new PlayerUpdateListener(NameLabel, null, null, null, Context));
    }

    public event Action<ClanMember>? PromoteButtonClicked;

    public event Action<ClanMember>? DemoteButtonClicked;

    public event Action<ClanMember>? KickButtonClicked;

    public TeamInfoContext Context { get; }
    public ClipPlayer TapAnimation { get; }
    public KBRText NameLabel { get; }
    public Node FounderArea { get; }
    public Node PromoteArea { get; }
    public Node DemoteArea { get; }
    public Node TrophiesDisplayer { get; }
    public KBRText TrophiesCount { get; }
    public KBRButton PromoteButton { get; }
    public KBRButton ProfileButton { get; }
    public Node ProfileArea { get; }
    public KBRButton DemoteButton { get; }
    public KBRButton KickButton { get; }
    public KBRText RankText { get; }
    public KBRText ScoreText { get; }
    public KBRText HelpsText { get; }
    public PlayerUpdateListener PlayerUpdateListener { get; }
    public ClanMember Member => _data;

    public void SetData(LeaderboardPlayerData playerData, ClanMember member, ClanMember myself, bool isVisit, CancellationToken token, int minAllowedLevel)
    {
        if (token.IsCancellationRequested)
        {
            return;
        }

        (_data, _mydata) = (member, myself);
        _membershipLevel = LevelOf(member) ?? TeamMembershipLevel.Member;
        _myMembershipLevel = isVisit ? TeamMembershipLevel.Member : LevelOf(myself) ?? TeamMembershipLevel.Member;
        TrophiesDisplayer.Active = playerData.Trophies > 0;
        TrophiesCount.Text = playerData.Trophies.ToString(CultureInfo.InvariantCulture);
        RankText.Text = playerData.Rank.ToString(CultureInfo.InvariantCulture);
        ScoreText.Text = Math.Max(playerData.Level, minAllowedLevel).ToString(CultureInfo.InvariantCulture);
        HelpsText.Text = playerData.Helps.ToString(CultureInfo.InvariantCulture);
        NameLabel.SetPlayerText(playerData.Username);
        var canModify = _myMembershipLevel == TeamMembershipLevel.Owner && member.MemberID != myself.MemberID;
        Context.SetData(canModify, playerData, ContextSource.TeamInfo);
        ProfileArea.Active = Context.ContextHandler is { CanShowContext: true };
        FounderArea.Active = _membershipLevel == TeamMembershipLevel.Owner;
    }

    /// <summary>Where the viewer may change the member's standing, a tap shows the promote and demote buttons that apply.</summary>
    public Task OnMemberButtonClicked()
    {
        var (me, them) = ((int)_myMembershipLevel, (int)_membershipLevel);
        if (!TeamMembershipLevelExtensions.CanChangeMemberStatus(me, them) || _data.MemberID == _mydata.MemberID)
        {
            return Task.CompletedTask;
        }

        TapAnimation.Play(_tap);
        PromoteArea.Active = TeamMembershipLevelExtensions.CanPromote(me, them);
        DemoteArea.Active = TeamMembershipLevelExtensions.CanDemote(me, them);
        return Task.CompletedTask;
    }

    public void OnPromoteButtonClicked()
    {
        Context.OnTapOutsideButtonClicked();
        PromoteButtonClicked?.Invoke(_data);
    }

    public void OnDemoteButtonClicked()
    {
        Context.OnTapOutsideButtonClicked();
        DemoteButtonClicked?.Invoke(_data);
    }

    public void OnKickButtonClicked()
    {
        Context.OnTapOutsideButtonClicked();
        KickButtonClicked?.Invoke(_data);
    }

    public void Dispose()
    {
        Context.ItemButton.RemoveAllClickListeners();
        PromoteButton.RemoveAllClickListeners();
        DemoteButton.RemoveAllClickListeners();
        KickButton.RemoveAllClickListeners();
        ProfileButton.RemoveAllClickListeners();
        (PromoteButtonClicked, DemoteButtonClicked, KickButtonClicked) = (null, null, null);
        AddressableWrapper.ReleaseInstance(this);
        Destroy();
    }

    protected override void OnLateUpdate()
    {
        var shown = 0;
        if (Context.IsOpen)
        {
            foreach (var action in _actions.Children)
            {
                shown += action.Active ? 1 : 0;
            }

            LayOutActions(shown);
        }

        var lines = (shown + ActionsPerLine - 1) / ActionsPerLine;
        var height = Context.IsOpen ? Height + MenuGap + MenuHeight(lines) : Height;
        if (Size.Y != height)
        {
            Size = new Vector2(Width, height);
        }
    }

    private static float MenuHeight(int lines) =>
        (Math.Max(lines, 1) * ActionHeight) + (Math.Max(lines - 1, 0) * ActionGap) + (2 * MenuPadding) + 8;

    /// <summary>Two actions to a line, on a panel as wide as its widest line.</summary>
    private void LayOutActions(int shown)
    {
        var perLine = Math.Clamp(shown, 1, ActionsPerLine);
        var size = new Vector2(
            (perLine * ActionWidth) + ((perLine - 1) * ActionGap) + (2 * MenuPadding),
            MenuHeight((shown + ActionsPerLine - 1) / ActionsPerLine));
        if (_menu.Size != size)
        {
            _menu.Size = size;
        }

        var index = 0;
        foreach (var action in _actions.Children)
        {
            if (action.Active)
            {
                var (line, column) = (index / ActionsPerLine, index % ActionsPerLine);
                action.Pinned(Anchor.TopLeft, column * (ActionWidth + ActionGap), -line * (ActionHeight + ActionGap));
                index++;
            }
        }
    }

    private static TextButton Action(string key, KitColor color, string name)
    {
        var action = Buttons.Small(key, color, ActionWidth).Named(name);
        action.Label.Stretched(new Insets(10, 8, 10, 20));
        return action;
    }

    private static TeamMembershipLevel? LevelOf(ClanMember member) =>
        Enum.TryParse<TeamMembershipLevel>(member.MembershipLevelTitle, ignoreCase: true, out var level) ? level : null;
}
