using Kelbrine.Data;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Teams;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>A medal of a place, with its number.</summary>
public sealed class RankBadges(Node badge, KBRText label)
{
    public Node Badge { get; } = badge;

    public KBRText Label { get; } = label;
}

/// <summary>A racer as the lanes show it: who, the place, the levels beaten and the team, if the racer has one.</summary>
/// <param name="Row">The board's row, which the lane's context menu offers the profile of.</param>
public sealed record BeatXRacer(
    string Id, string Name, int Rank, int Level, bool IsMe, string? TeamName, TeamsMetaData? Team, LeaderboardPlayerData Row);

/// <summary>Turns a row of the race's board into a racer of the lanes.</summary>
public static class BeatXRacers
{
    /// <summary>The team shows when the row names a team and teams are on.</summary>
    public static BeatXRacer Of(LeaderboardPlayerData row)
    {
        var team = row.TeamMetadata is { TeamId: { Length: > 0 }, TeamName: { Length: > 0 } } metadata && row.Flags is not { TeamsEnabled: false }
            ? metadata
            : null;
        return new BeatXRacer(row.UserId ?? "", row.Username ?? "", row.Rank, (int)row.Score, row.IsMe, team?.TeamName, team, row);
    }
}

/// <summary>The lane of one other racer: its horse, name, team, levels and medal.</summary>
public sealed class CompetitorDisplay
{
    public required KBRText Name { get; init; }

    public required KBRText Team { get; init; }

    public required KBRText Progress { get; init; }

    public required TeamBadgeComponent TeamBadge { get; init; }

    public required Node Horse { get; init; }

    public required Node NameBox { get; init; }

    public required Animator HorseAnimator { get; init; }

    public required List<RankBadges> Badges { get; init; }

    public required KBRText RankText { get; init; }

    public required Node TeamSection { get; init; }

    public required Node CompetitorBadgeAnimation { get; init; }

    public required Node Lane { get; init; }

    /// <summary>A tap on the lane offers the racer's profile.</summary>
    public required LeaderboardContext Context { get; init; }

    /// <summary>Set when a racer takes the lane.</summary>
    public bool IsHorseActive { get; set; }

    /// <summary>The account of the racer in this lane: horses are found by it, never by the shown name.</summary>
    public string? AccountId { get; set; }

    /// <summary>The place of the racer in this lane, by which the lanes stand in order.</summary>
    public int Rank { get; set; }
}

/// <summary>What one lane is made of, as the builder hands it to the view.</summary>
public sealed record BeatXLane(
    Node Lane,
    Node Horse,
    Animator HorseAnimator,
    KBRText Progress,
    List<RankBadges> Badges,
    KBRText RankText,
    Node BadgeGlow,
    KBRText Name,
    KBRText Team,
    TeamBadgeComponent TeamBadge,
    Node TeamSection,
    Node NameBox,
    LeaderboardContext Context,
    Node Menu);

/// <summary>
/// Measures and builds the lanes of the race. The race's content shrinks on wide screens; the names and places are then
/// set larger, and their column wider, so that they read at the same size as on a phone, and the track gives up the room.
/// </summary>
public sealed class BeatXLaneLayout
{
    public const float LaneHeight = 88;
    public const float LaneWidth = PopupFrame.ContentWidth;
    public const float HorseWidth = 72;
    public const float HorseHeight = 63;
    public const float MenuWidth = 360;

    private const float BaseNameWidth = 196;
    private const float BasePlaceWidth = 64;
    private const float NameSize = 32;
    private const float TeamSize = 28;
    private const float RankSize = 36;

    private static readonly string[] HorseColours = ["blue", "orange", "purple", "yellow", "green", "red"];

    /// <param name="contentScale">The scale that the race's content is drawn at.</param>
    public BeatXLaneLayout(float contentScale)
    {
        TextScale = 1 / Math.Clamp(contentScale, 0.5f, 1);
        NameWidth = MathF.Round(BaseNameWidth * TextScale);
        PlaceWidth = MathF.Round(BasePlaceWidth * TextScale);
        TrackStart = (-LaneWidth / 2) + PlaceWidth + NameWidth + 8 + (HorseWidth / 2);
    }

    /// <summary>How much larger the names and places are set than on a phone.</summary>
    public float TextScale { get; }

    public float NameWidth { get; }

    public float PlaceWidth { get; }

    /// <summary>The height of a name on one line.</summary>
    public float NameLine => 40 * TextScale;

    /// <summary>Where a horse stands before its first level.</summary>
    public float TrackStart { get; }

    /// <summary>Where a horse stands with the last level but one beaten, just before the finish line.</summary>
    public static float GoalX => (LaneWidth / 2) - 72;

    /// <summary>Where a racer who has beaten every level stands: past the finish line.</summary>
    public static float AfterWinX => (LaneWidth / 2) - (HorseWidth / 2) + 4;

    public static string HorseArt(int lane) => $"horse-{HorseColours[lane % HorseColours.Length]}";

    /// <summary>A strip of track with its finish line, the racer's place, name and team, and a horse at the start line.</summary>
    public BeatXLane Build(string name, string card, string horseArt)
    {
        var lane = new Node(name).Sized(LaneWidth, LaneHeight);
        var face = new Sprite(card, LaneWidth, LaneHeight - 4);
        var button = lane.Add(Buttons.Around(face).Named("LaneButton"));
        button.PressedScale = 1;
        var trackWidth = LaneWidth - PlaceWidth - NameWidth - 16;
        var track = lane.Add(new Sprite("events/track", trackWidth, LaneHeight - 20).At((LaneWidth / 2) - 4 - (trackWidth / 2), 0));
        track.Alpha = 0.95f;
        lane.Add(new Box(Palette.Cream.Light.WithAlpha(0.85f)).Sized(4, LaneHeight - 20).At(TrackStart - (HorseWidth / 2) + 6, 0));
        lane.Add(new Sprite("events/finish-line", 34, LaneHeight - 14).At(GoalX + 40, 0));
        var (horse, animator, progress) = Horse(lane, horseArt);

        var badges = new List<RankBadges>();
        var rankText = Texts.Styled(TextStyles.Heading with { Size = RankSize * TextScale }, width: PlaceWidth, height: 48 * TextScale);
        var glow = new Sprite("fx/glow", PlaceWidth * 1.5f, PlaceWidth * 1.5f).Inactive();
        lane.Add(Place(badges, rankText, glow));

        var nameText = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = NameSize * TextScale }, width: NameWidth, height: NameLine);
        var teamText = Texts.Styled(TextStyles.Caption.AlignedLeft() with { Size = TeamSize * TextScale }, width: NameWidth - 46, height: 36);
        var teamBadge = new TeamBadgeComponent(40);
        var teamSection = new Row(6) { Alignment = Anchor.Left }.With(teamBadge, teamText).Inactive();
        var nameBox = lane.Add(new Column(0) { Alignment = Anchor.Left }
            .With(nameText, teamSection)
            .Sized(NameWidth, LaneHeight - 12)
            .At((-LaneWidth / 2) + PlaceWidth + 10 + (NameWidth / 2), 0));

        // The menu is not a child of the lane: the view lays it over all the lanes, so the next lane cannot cover it.
        var menu = new Sprite("ui/pill-dark", MenuWidth, 96) { Name = "ContextMenu", ReceivesInput = true };
        var viewProfile = menu.Add(Buttons.Small("leaderboard.page.view.profile.tooltip", KitColor.Blue, MenuWidth - 40)
            .Named("ViewProfileButton").Anchored(Anchor.Center));
        var context = lane.Add(new LeaderboardContext(button, menu));
        context.AddHandler(new PlayerProfileContext());
        viewProfile.Clicked += context.ContextMenuButtonPressed;

        return new BeatXLane(
            lane, horse, animator, progress, badges, rankText, glow, nameText, teamText, teamBadge, teamSection, nameBox, context, menu);
    }

    private (Node Horse, Animator Animator, KBRText Progress) Horse(Node lane, string horseArt)
    {
        var horse = lane.Add(new Node("Horse").Sized(HorseWidth, HorseHeight).At(TrackStart, 2));
        var body = horse.Add(new Sprite($"events/{horseArt}", HorseWidth, HorseHeight).Pivoted(0.5f, 0));
        body.Position = new Vector2(0, -HorseHeight / 2);
        var progress = horse.Add(Texts.Outlined(size: 30).Sized(64, 40).At(-4, 22));
        var animator = body.AddComponent(new Animator()
            .State("Idling", new Clip(1.6f).Squash(body, (0, 1, 1), (0.8f, 1.02f, 0.97f), (1.6f, 1, 1)).Loop())
            .State("Moving", new Clip(0.36f)
                .MoveY(body, (0, -HorseHeight / 2), (0.18f, (-HorseHeight / 2) + 8), (0.36f, -HorseHeight / 2))
                .Rotate(body, (0, 0), (0.09f, 5), (0.27f, -5), (0.36f, 0)).Loop()));
        return (horse, animator, progress);
    }

    private Node Place(List<RankBadges> badges, KBRText plainRank, Node glow)
    {
        var side = Math.Min(PlaceWidth, LaneHeight - 8);
        var place = new Node("Place").Sized(PlaceWidth, side).At((-LaneWidth / 2) + (PlaceWidth / 2) + 6, 0);
        place.Add(glow);
        for (var rank = 1; rank <= 3; rank++)
        {
            var medal = place.Add(Sprite.Icon($"events/rank-{rank}", side));
            var label = medal.Add(Texts.Outlined(size: 30 * TextScale).Sized(side, 40 * TextScale).At(0, -2));
            badges.Add(new RankBadges(medal, label));
            medal.Active = false;
        }

        place.Add(plainRank);
        return place;
    }
}
