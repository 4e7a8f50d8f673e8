using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>A page of an event's rules: a picture and three rules, each beside its own small picture.</summary>
public abstract class EventInfoPopupView(string titleKey, string picture, params (string Art, string Key)[] rules) : PopupView
{
    private const float RowHeight = 168;
    private const float RuleWidth = 456;

    public event Action? CloseButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    /// <summary>What the close button does.</summary>
    public void Close() => CloseButtonClicked?.Invoke();

    protected override Node Build()
    {
        CloseButton.Clicked += Close;
        var frame = new PopupFrame(titleKey, CloseButton) { new Sprite(picture, 600, 220) { Fit = SpriteFit.Contain } };
        foreach (var (art, key) in rules)
        {
            // A row grows with its rule, so that a long one stays on its card.
            var rule = Texts.Styled(TextStyles.Body.AlignedLeft(), key, RuleWidth);
            var height = MathF.Max(RowHeight, MathF.Ceiling((Label.WrappedHeight(rule.Text, rule.Style, RuleWidth) + 40) / 8) * 8);
            rule.Size = rule.Size with { Y = height - 24 };
            frame.Add(Panels.ListRow(PopupFrame.ContentWidth, height).With(Sprite.Icon(art, 112), rule));
        }

        return frame;
    }
}

/// <summary>Shows an event's rules until its close button is pressed. A tap outside leaves it open.</summary>
public abstract class EventInfoPopup<TView, TData> : Popup<TView, TData>
    where TView : EventInfoPopupView
    where TData : PopupData
{
    public override async Task Initialize(TView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseButtonClicked;
    }

    public override void Dispose()
    {
        if (View is not null)
        {
            View.CloseButtonClicked -= OnCloseButtonClicked;
        }

        base.Dispose();
    }

    protected void ClosePopup() => PopupManager.Close(this, isImmediate: false).Forget();

    private void OnCloseButtonClicked() => ClosePopup();
}

/// <summary>Asks for the win streak's rules.</summary>
public sealed class WinStreakInfoPopupData() : PopupData("WinStreakInfoPopup", overrideDarkinatorAlpha: 0.988f);

/// <summary>The win streak's rules: climb the islands, and those who reach the last share the prize.</summary>
public sealed class WinStreakInfoPopupView() : EventInfoPopupView(
    "winStreak.info.title",
    "events/info-win-streak",
    ("events/island-start", "winStreak.info.win"),
    ("resources/heart-broken", "winStreak.info.lose"),
    ("events/island-goal", "winStreak.info.share"));

/// <summary>The win streak's how-to-play page; the back key closes it too.</summary>
public sealed class WinStreakInfoPopup : EventInfoPopup<WinStreakInfoPopupView, WinStreakInfoPopupData>
{
    public override void GoBack() => ClosePopup();
}

/// <summary>Asks for the rules of team battles.</summary>
public sealed class TeamBattleInfoPopupData() : PopupData("TeamBattleInfoPopup", overrideDarkinatorAlpha: 0.988f);

/// <summary>The team battle's rules: every member's wins count for the team, and the best teams and members win.</summary>
public sealed class TeamBattleInfoPopupView() : EventInfoPopupView(
    "teamBattle.info.title",
    "events/info-team-battle",
    ("events/team-battle-icon", "teamBattle.info.win"),
    ("resources/star", "teamBattle.info.team"),
    ("events/rank-1", "teamBattle.info.rewards"));

/// <summary>The team battle's how-to-play page; the back key closes it too.</summary>
public sealed class TeamBattleInfoPopup : EventInfoPopup<TeamBattleInfoPopupView, TeamBattleInfoPopupData>
{
    public override void GoBack() => ClosePopup();
}
