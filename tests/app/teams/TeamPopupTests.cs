/*
 * Checks two popups of the teams screen by tapping their buttons on a headless stage. Edit shows
 * the owner's form filled with a team from the Team helper; the form keeps its own privacy, level
 * and text, and raises UpdateButtonClicked with a new clan when confirmed. The yes-or-no question
 * opens through the popup system instead, so the constructor registers it there, and its answers
 * arrive through the callbacks in its data.
 */
using Kelbrine.Data;
using Kelbrine.Meta.Teams;
using Kelbrine.Playtest;
using Kelbrine.UI;
using Newtonsoft.Json;
using Quorvane.Platform.Clans;

namespace Kelbrine.App.Tests;

/// <summary>The owner's edit form and the small yes-or-no question of the teams screen.</summary>
public sealed class TeamPopupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiStage _ui;

    public TeamPopupTests() => _ui = new UiStage(_host, builder => builder.RegisterPopup<MiniConfirmationPopup>());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each step is clamped after it is added: 100 + 50 gives 150, cut to 120, and 300 − 50 gives
    /// 250, also cut to 120. Typed numbers follow the same limits. Empty text, or a number too
    /// large for an int, leaves the level as it was.
    /// </summary>
    [Theory]
    [InlineData(100, 120, "plus", 120)]
    [InlineData(100, 120, "minus", 50)]
    [InlineData(30, 60, "plus", 60)]
    [InlineData(0, 60, "minus", 0)]
    [InlineData(60, 60, "plus", 60)]
    [InlineData(300, 120, "minus", 120)]
    [InlineData(40, 120, "typed 500", 120)]
    [InlineData(40, 120, "typed 0", 0)]
    [InlineData(40, 120, "typed ", 40)]
    [InlineData(40, 120, "typed 99999999999", 40)]
    public void The_required_level_moves_in_steps_of_fifty_and_stays_between_zero_and_the_owner_s_level(
        int stored, int activeLevel, string action, int expected)
    {
        var view = Edit(Team(stored), activeLevel);
        // The stored level is shown unchanged at first, even 300 for an owner at 120; the limit
        // applies only once the level is changed.
        Assert.Equal(stored.ToString(), view.RequiredLevelInputField.Text);

        if (action == "plus")
        {
            _host.Tap(view.RequiredLevelPlusButton);
        }
        else if (action == "minus")
        {
            _host.Tap(view.RequiredLevelMinusButton);
        }
        else
        {
            // What follows "typed " is the input, which is empty in the row that has nothing after
            // it.
            view.ValidateRequiredLevelInput(action["typed ".Length..]);
        }

        Assert.Equal(expected, view.RequiredLevel);
        Assert.Equal(expected.ToString(), view.RequiredLevelInputField.Text);
    }

    [Fact]
    public void Confirming_hands_on_the_whole_team_with_its_six_badge_keys_and_leaves_the_caller_s_team_alone()
    {
        var team = Team(100);
        var view = Edit(team, 200);
        Clan? sent = null;
        // The handler has to be attached before the tap, since the edited clan is delivered only
        // through this event.
        view.UpdateButtonClicked += edited => sent = edited;

        _host.Tap(view.PrivacyPlusButton);
        Assert.Equal(PrivacySettings.Private, view.Privacy);
        // Plus and minus cancel out, so the clan that is sent must be public again.
        _host.Tap(view.PrivacyMinusButton);
        _host.Tap(view.RequiredLevelPlusButton);
        view.DescriptionInputField.SetText("New words");
        _host.Tap(view.UpdateTeamButton);

        var edited = Assert.IsType<Clan>(sent);
        Assert.Equal((team.Id, team.Name, team.Region, PrivacySettings.Public), (edited.Id, edited.Name, edited.Region, edited.PrivacySettings));
        Assert.Equal("New words", edited.Description);
        // Exactly six keys are sent: the "teamScore" entry added by Team does not come along.
        // Ordinal order puts capitals before small letters, so "locale" is last.
        Assert.Equal(
            ["BadgeBackground", "BadgeFlag", "BadgeIcon", "BadgeIconColor", "RequiredLevel", "locale"],
            edited.Metadata!.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("150", "3", "fr"), (edited.Metadata["RequiredLevel"], edited.Metadata["BadgeIcon"], edited.Metadata["locale"]));
        // The caller's team still has its old level and text, so the form must build new metadata
        // and not write into the given dictionary.
        Assert.Equal("100", team.Metadata!["RequiredLevel"]);
        Assert.Equal("Old words", team.Description);
    }

    [Fact]
    public void The_question_shows_its_texts_as_given_and_only_its_buttons_answer_it()
    {
        var answers = new List<string>();
        // The title looks like a translation key but must appear as it is: the popup does not
        // translate, so callers pass finished texts.
        var popup = _ui.Open(new MiniConfirmationPopupData(
            "popup.teams.leave.title", "Really?", "Yes", "No", () => answers.Add("yes"), () => answers.Add("no")));
        var view = Assert.IsType<MiniConfirmationPopupView>(popup.View);
        Assert.Equal(("popup.teams.leave.title", "Really?", "Yes", "No"),
            (view.TitleText.Text, view.MessageText.Text, view.ConfirmButtonText.Text, view.DeclineButtonText.Text));

        // Neither a tap outside nor going back may close the question or count as an answer. The
        // clock is advanced so that a closing already under way would show.
        _ui.Popups.OnTapOutside();
        _ui.Popups.GoBack();
        _host.Advance(1);
        Assert.Same(popup, Assert.Single(_ui.Popups.DisplayedPopups));
        Assert.Empty(answers);

        _host.Tap(view.DeclineButton);
        _host.Advance(1);
        Assert.Equal(["no"], answers);
        Assert.Empty(_ui.Popups.DisplayedPopups);

        // Both callbacks may be null; the button then just closes the popup.
        var silent = _ui.Open(new MiniConfirmationPopupData("Title", "Message", "Yes", "No", null, null));
        _host.Tap(((MiniConfirmationPopupView)silent.View).ConfirmButton);
        _host.Advance(1);
        Assert.Empty(_ui.Popups.DisplayedPopups);
    }

    /// <summary>
    /// Read once and shared by the tests of this class, so no test should change it.
    /// </summary>
    private static TeamsCollection Collection { get; } =
        JsonConvert.DeserializeObject<TeamsCollection>(Content.ReadText("teams/TeamsCollection.json"))!;

    private static Clan Team(int requiredLevel)
    {
        var metaData = new TeamsMetaData(2, 1, 3, -1, requiredLevel, "fr").ToDictionary();
        // An extra entry that is not one of the form's six keys, there to see what becomes of it
        // on confirming.
        metaData["teamScore"] = "12";
        return new ClanBuilder("Quiet Owls")
            .WithRegion("fr")
            .WithDescription("Old words")
            .WithMetadata(metaData)
            .WithPrivacySettings(PrivacySettings.Public)
            .Build("team-1");
    }

    /// <summary>
    /// SetData is run to its end before the view is returned, so callers can read and tap the
    /// fields straight away.
    /// </summary>
    private TeamEditPopupView Edit(Clan team, int activeLevel)
    {
        var view = _ui.Show(new TeamEditPopupView());
        _host.Run(view.SetData(team, 0, activeLevel, Collection, CancellationToken.None));
        return view;
    }
}
