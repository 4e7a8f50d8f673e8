/*
 * Checks the larger widgets: fitted player texts, buttons and their lock, recycling lists, the
 * screen swiper, tooltips, timed notes, the dropdown, the debug panel and the popup positioner.
 * Each test builds its widget on the UiTest stage, plays input or advances time through Host, and
 * then reads sizes, positions or recorded events. ShowSwiper sets up the swiper tests, NumberRow
 * makes list rows recognizable by number, and Picker supplies fixed levels to the debug panel.
 */
using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.UI.Tests;

public sealed class WidgetTests : UiTest
{
    /// <summary>
    /// A null in the second place means that the name must be cut; where exactly depends on the
    /// font, so only the ellipsis and the beginning are checked. The last row looks like markup but
    /// has to be treated as plain letters.
    /// </summary>
    [Theory]
    [InlineData("Cleo", "Cleo")]
    [InlineData("Masterful Lion", null)]
    [InlineData("<b>WidestNameOfAll", null)]
    public void A_name_cut_to_its_box_keeps_its_size_and_ends_in_an_ellipsis(string name, string? shown)
    {
        var text = new KBRText(TextStyles.Caption with { Size = 30 }) { Wraps = false }.Sized(116, 38);

        text.SetPlayerTextCut(name);

        Assert.Equal(name, text.Text);
        // Half a unit of tolerance allows for rounding in the text measurement.
        Assert.True(text.TextSize.X <= 116.5f, $"{text.PlainText} is {text.TextSize.X} wide");
        // A line at least 30 high shows that the text was cut at its full size and not shrunk to
        // fit.
        Assert.True(text.TextSize.Y >= 30, $"{text.PlainText} shrank to {text.TextSize.Y}");
        if (shown is not null)
        {
            Assert.Equal(shown, text.PlainText);
        }
        else
        {
            Assert.EndsWith("…", text.PlainText);
            Assert.StartsWith(text.PlainText[..^1], name);
        }
    }

    [Fact]
    public void A_name_may_shrink_to_a_floor_before_it_is_cut()
    {
        // This text has no box, so it gives the natural width. The boxes below are derived from
        // it, which keeps the test independent of the font's measurements.
        var full = new KBRText(TextStyles.Heading with { Size = 36 }) { Wraps = false };
        full.SetPlayerText("Rainbow Wizards");
        var wide = full.TextSize.X;
        var box = new Vector2(wide * 0.9f, 52);

        // A tenth too wide: shrunk a little, whole. Twice as long: shrunk to the floor, then cut.
        var shrunk = new KBRText(TextStyles.Heading with { Size = 36 }) { Wraps = false }.Sized(box.X, box.Y);
        // The second argument is the smallest share of the size allowed, here 30 of 36 or about
        // 0.83. A box of 0.9 of the width needs about 32.4, which is above that floor, so nothing
        // has to be cut.
        shrunk.SetPlayerTextCut("Rainbow Wizards", 30f / 36);
        var cut = new KBRText(TextStyles.Heading with { Size = 36 }) { Wraps = false }.Sized(box.X, box.Y);
        cut.SetPlayerTextCut("Rainbow Wizards of the Lake", 30f / 36);

        Assert.Equal("Rainbow Wizards", shrunk.PlainText);
        Assert.EndsWith("…", cut.PlainText);
        // Text keeps the whole name; only what is drawn is cut.
        Assert.Equal("Rainbow Wizards of the Lake", cut.Text);
        Assert.All(new[] { shrunk, cut }, text =>
        {
            Assert.True(text.TextSize.X <= box.X + 0.5f, $"{text.PlainText} is {text.TextSize.X} wide in {box.X}");
            Assert.True(text.TextSize.Y >= full.TextSize.Y * 30 / 36 - 0.5f, $"{text.PlainText} shrank to {text.TextSize.Y} of {full.TextSize.Y}");
        });
    }

    [Fact]
    public void A_name_of_thousands_of_letters_is_cut_to_its_box_and_keeps_whole_letters()
    {
        // Each letter is two characters, an e and a combining accent, so a cut at an arbitrary
        // index could separate them.
        var accented = string.Concat(Enumerable.Repeat("e\u0301", 50_000));
        foreach (var name in new[] { new string('W', 100_000), accented })
        {
            var text = new KBRText(TextStyles.Heading) { Wraps = false }.Sized(400, 64);
            text.SetPlayerTextCut(name, 0.7f);

            Assert.Equal(name, text.Text);
            Assert.EndsWith("…", text.PlainText);
            Assert.StartsWith(text.PlainText[..^1], name);
            // The character before the ellipsis is looked at: a bare e there would mean that the
            // cut fell between the letter and its accent.
            Assert.False(char.IsLowSurrogate(text.PlainText[^2]) || text.PlainText[^2] == 'e', "a letter lost its accent");
            Assert.True(text.TextSize.X <= 400.5f, $"{text.TextSize.X} wide");
        }
    }

    [Fact]
    public void What_players_write_keeps_two_accents_a_letter_and_draws_a_face_for_a_picture_no_font_has()
    {
        // Twenty stacked accents are reduced to two.
        Assert.Equal("Wo\u0301\u0301w", PlayerTexts.ForDisplay("Wo" + new string('\u0301', 20) + "w"));
        // A word joiner after the "<" keeps it from being read as a tag. Accents in normal numbers
        // pass unchanged, whether composed or combining.
        Assert.Equal("<\u2060b>caf\u00E9 e\u0301", PlayerTexts.ForDisplay("<b>caf\u00E9 e\u0301"));
        var party = PlayerTexts.ForDisplay("Yay \U0001F389\uFE0F!");
        // The result depends on the fonts of the machine. Without a glyph, the picture and the
        // variation selector after it are together replaced by one sprite.
        Assert.Equal(Fonts.CanDraw(0x1F389) ? "Yay \U0001F389\uFE0F!" : "Yay <sprite name=\"Emoji\">!", party);

        // Stacked accents no longer make a line taller than the same line without them.
        var (plain, stacked) = (new KBRText(TextStyles.Body), new KBRText(TextStyles.Body));
        plain.SetPlayerText("Wow");
        stacked.SetPlayerText("Wo" + new string('\u0301', 20) + "w");
        Assert.True(stacked.TextSize.Y <= plain.TextSize.Y * 1.5f, $"{stacked.TextSize.Y} against {plain.TextSize.Y}");
    }

    [Fact]
    public void The_lock_silences_buttons_but_not_toggles_or_debug_buttons()
    {
        List<string> clicks = [];
        var (button, debug, toggle) = (Buttons.Primary("ok"), Buttons.Primary("ok"), Toggles.Switch());
        // A debug button is exempt from the lock.
        debug.IsDebugButton = true;
        button.Clicked += () => clicks.Add("button");
        debug.Clicked += () => clicks.Add("debug");
        toggle.OnValueChanged += isOn => clicks.Add($"toggle {isOn}");
        var column = Ui.Show(new Column(32) { button, debug, toggle });

        // The lock counts its calls: after two disables and one enable it still holds, so the
        // sweep below clicks everything but the plain button. The second enable releases it.
        KBRButton.DisableInput("test");
        KBRButton.DisableInput("test");
        KBRButton.EnableInput("test");
        column.Children.ToList().ForEach(Host.Tap);
        KBRButton.EnableInput("test");
        TapAndSettle(button);

        // "button" appears once and last, so its tap during the lock was dropped and not saved for
        // later.
        Assert.Equal(["debug", "toggle True", "button"], clicks);
        // The press animation has to end at full size.
        Assert.Equal(Vector2.One, button.Scale);
    }

    [Fact]
    public void A_list_of_ten_thousand_rows_keeps_only_the_visible_ones_wherever_it_jumps()
    {
        var rows = Enumerable.Range(0, 10_000).Select(number => new NumberRow(number)).ToList<DynamicScrollItem>();
        var list = Ui.Show(
            new DynamicScrollRect(() => new() { ReceivesInput = true, Size = new(600, 100) }, new(600, 100)).Sized(600, 800));
        list.Initialize(rows);
        // The list is 800 high and centred, so 350 lies 50 below its top edge, in the middle of
        // the first row of 100. The hit view's name is the row's number.
        string TopRow() => Input.HitTest(Camera.WorldToScreen(list.ToWorld(new Vector2(0, 350))))!.Name;

        Host.Drag(At(0.5f, 0.4f), At(0.5f, 0.6f));
        Assert.NotEqual("0", TopRow());
        list.FocusOnItem(rows[5000]);
        Settle();
        Assert.Equal("5000", TopRow());
        list.SetScrollPosition(0);
        Host.Step();
        // Position 0 is the end of the list. Eight rows of 100 fit into 800, so the last screenful
        // starts at 10,000 - 8 = 9992. Position 1 is the beginning.
        Assert.Equal("9992", TopRow());
        list.SetScrollPosition(1);
        Host.Step();
        Assert.Equal("0", TopRow());
        // Eight rows fill the height, and the list keeps two views more than that. The rows' own
        // flags must agree, which shows that rows scrolled away were told so.
        Assert.Equal(10, list.FindAll<DynamicScrollItemView>().Count());
        Assert.Equal(10, rows.Cast<NumberRow>().Count(row => row.IsVisible));

        list.RemoveItem(rows[0]);
        Settle();
        Assert.Equal("1", TopRow());
    }

    [Fact]
    public void A_list_counts_its_lines_from_its_end_and_keeps_its_padding_across_the_scrolling()
    {
        var rows = Enumerable.Range(0, 20).Select(number => new NumberRow(number)).ToList<DynamicScrollItem>();
        var list = Ui.Show(new DynamicScrollRect(() => new() { Size = new(600, 100) }, new(600, 100))
        {
            Spacing = new(0, 20),
        }.Sized(600, 800));
        list.Initialize(rows);
        list.FocusOnItem(rows[2]);
        Settle();
        // A vertical list counts from its end: row 2 of 20 is at 19 - 2 = 17. The horizontal list
        // below counts from its start and gives 3.
        Assert.Equal(17, list.GetCurrentIndex());

        var columns = Enumerable.Range(0, 20).Select(number => new NumberRow(number)).ToList<DynamicScrollItem>();
        var sideways = Ui.Show(new DynamicScrollRect(() => new() { Size = new(100, 300) }, new(100, 300), horizontal: true)
        {
            Spacing = new(20, 0),
            Padding = new Insets(40, 30, 0, 0),
        }.Sized(800, 400));
        sideways.Initialize(columns);
        Host.Step();
        var (first, content) = (sideways.FindAll<DynamicScrollItemView>().Single(view => view.Name == "0").WorldRect,
            sideways.ScrollRect.Content.WorldRect);
        // World units per unit of content, used to turn the measured gaps back into the list's own
        // measure.
        var unit = content.Size.Y / sideways.ScrollRect.Content.Size.Y;
        Assert.Equal(40, (first.Min.X - content.Min.X) / unit, 0.01f);
        Assert.Equal(30, (content.Max.Y - first.Max.Y) / unit, 0.01f);
        // The height is the 300 of an item plus the 30 of padding above it; the lower padding is
        // zero.
        Assert.Equal(330, sideways.ScrollRect.Content.Size.Y);
        sideways.FocusOnItem(columns[3]);
        Settle();
        Assert.Equal(3, sideways.GetCurrentIndex());
    }

    /// <summary>
    /// The swiper starts on screen 1. A tenth of the width in 4 frames is a flick and moves on,
    /// while three tenths over 60 frames is too slow and too short, so it springs back. Dragging
    /// eight tenths moves one screen either way, even when slow.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f, 4, 2)]
    [InlineData(0.6f, 0.3f, 60, 1)]
    [InlineData(0.9f, 0.1f, 60, 2)]
    [InlineData(0.1f, 0.9f, 60, 0)]
    public void A_flick_or_a_long_drag_changes_the_screen_without_clicking(float from, float to, int frames, int screen)
    {
        var (swiper, focused, clicks) = ShowSwiper();
        Host.Drag(At(from, 0.5f), At(to, 0.5f), frames);
        Host.Advance(1);
        // No clicks may be recorded, although the finger goes down and up on a screen that is
        // itself a button.
        Assert.Equal((screen, screen, 0), (swiper.Page, focused[^1], clicks.Count));
    }

    [Fact]
    public void A_popup_that_arrives_in_the_middle_of_a_swipe_ends_it()
    {
        var (swiper, _, _) = ShowSwiper();
        // The pointer is moved by hand here, because Host.Drag would finish before the popup could
        // open.
        Input.NotifyPointerDown(At(0.8f, 0.5f));
        foreach (var x in new[] { 0.7f, 0.6f, 0.5f })
        {
            Host.Step();
            Input.NotifyPointerMove(At(x, 0.5f));
        }

        Host.Step();
        Assert.True(TouchInputController.IsDragging);
        var popup = (NotePopup)Ui.Open(new NoteData("a"));
        // The finger lifts only after the popup is open. That release must not change the screen,
        // which stays at 1.
        Input.NotifyPointerUp(At(0.5f, 0.5f));
        Settle();
        TapAndSettle(popup.View.CloseButton);
        Assert.Equal(("", 1), (Notes, swiper.Page));
    }

    /// <summary>
    /// The anchor follows the place pointed at: near a corner the bubble is tied to that corner's
    /// side, and near the middle to the centre.
    /// </summary>
    [Theory]
    [InlineData(-380, 800, TooltipAnchor.TopLeft)]
    [InlineData(480, 0, TooltipAnchor.BotRight)]
    [InlineData(100, 1, TooltipAnchor.TopCenter)]
    [InlineData(-100, -800, TooltipAnchor.BotCenter)]
    public void A_tooltip_stays_on_screen_until_the_next_touch(float x, float y, TooltipAnchor anchor)
    {
        var presses = 0;
        var tooltip = Get<TooltipManager>().CreateTooltip(Ui.Container, Ui.Container.ToWorld(new Vector2(x, y)));
        tooltip.SetRewards([.. Enumerable.Repeat(new ResourceData(ResourceType.Star, 3), 5)]);
        tooltip.OnTooltipPress += _ => presses++;
        Settle();
        var bubble = tooltip.Find<Panel>()!.WorldRect;
        Assert.Equal(anchor, tooltip.Anchor);
        // Both corners of the bubble have to be in view, which means that the whole of it is.
        Assert.True(Camera.View.Contains(bubble.Min) && Camera.View.Contains(bubble.Max));

        Host.Tap(At(0.5f, 0.5f));
        Host.Tap(At(0.5f, 0.5f));
        // The first tap, wherever it falls, ends the tooltip. The second finds nothing, so the
        // press is counted once.
        Assert.Equal((1, false), (presses, tooltip.IsLive));
        Assert.DoesNotContain("x3", ShownTexts);
    }

    /// <summary>
    /// A row holds at most four rewards of 82, and the box adds 10: one reward gives 82 + 10 = 92
    /// and four give 328 + 10 = 338. Further rewards wrap and leave the width as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 92)]
    [InlineData(4, 338)]
    [InlineData(5, 338)]
    [InlineData(9, 338)]
    public void A_tooltip_of_rewards_is_as_wide_as_its_longest_row_of_82_a_reward(int rewards, float width)
    {
        var tooltip = Get<TooltipManager>().CreateTooltip(Ui.Container, Ui.Container.ToWorld(Vector2.Zero));
        tooltip.SetRewards([.. Enumerable.Repeat(new ResourceData(ResourceType.Star, 3), rewards)]);
        Settle();
        Assert.Equal(width, tooltip.Find<Box>()!.Size.X);
        Assert.Equal(Math.Min(4, rewards) * 82, tooltip.Find<Grid>()!.PreferredSize.X);
    }

    [Fact]
    public void The_tooltips_pools_keep_at_most_100_idle_bubbles_and_rewards()
    {
        var tooltip = Get<TooltipManager>().CreateTooltip(Ui.Container, Ui.Container.ToWorld(Vector2.Zero));
        tooltip.SetRewards([new ResourceData(ResourceType.Star, 3)]);
        tooltip.Dispose();
        Settle();

        var pools = PoolManager.Instance;
        foreach (var key in (PoolKey[])[PoolKey.Tooltip, PoolKey.TooltipReward])
        {
            // More objects are taken than the pool may keep. After all 150 are returned, only 100
            // of them can turn up again in the second round; the other 50 must be new.
            var given = Enumerable.Range(0, 150).Select(_ => pools.GetGameObject(key)).ToList();
            given.ForEach(node => pools.ReleaseObject(key, node));
            var again = Enumerable.Range(0, 150).Select(_ => pools.GetGameObject(key)).ToList();
            Assert.Equal(TooltipManager.MaximumPoolCapacity, again.Intersect(given).Count());
            again.ForEach(node => pools.ReleaseObject(key, node));
        }

        Assert.Equal(100, TooltipManager.MaximumPoolCapacity);
    }

    [Fact]
    public void Notes_end_by_themselves_by_their_tag_or_with_their_root()
    {
        var (notes, root) = (Get<TextTweenManager>(), Ui.Show(new Node()));
        // Three notes with different ends: one has neither tag nor root, one can be stopped by its
        // tag, and one belongs to a node.
        var (plain, tagged, rooted) =
            (notes.ShowText("plain", null), notes.ShowText("tagged", null, tag: "t"), notes.ShowText("rooted", root));
        notes.KillAllWithTag("t");
        root.DestroyNow();
        // The tasks of the two stopped notes must finish almost at once, since callers may be
        // waiting for them.
        Host.Run(Task.WhenAll(tagged, rooted), 0.1);
        Assert.Equal(["plain"], ShownTexts);

        Host.Run(plain, 3);
        // A further note shows that the manager still works after the earlier ones were stopped.
        Host.Run(notes.ShowText("again", null), 3);
        Assert.Empty(ShownTexts);
    }

    [Fact]
    public void A_dropdown_reports_the_chosen_option()
    {
        List<int> choices = [];
        var dropdown = Ui.Show(
            new DropdownList { Options = [.. Enumerable.Range(0, 40).Select(number => $"Lvl {number}")], Value = 30 });
        dropdown.OnValueChanged += choices.Add;
        TapAndSettle(dropdown);
        TapAndSettle(Stage.Root.FindAll<KBRText>().Single(text => text.Text == "Lvl 31"));
        // The options count from 0, so the index equals the number in the text.
        Assert.Equal([31], choices);
        // Only the chosen text is left on the stage, which means that the list has closed.
        Assert.Equal(["Lvl 31"], ShownTexts);
    }

    [Fact]
    public void What_a_player_typed_is_not_markup_and_a_text_set_by_code_survives_a_refresh()
    {
        var (name, caption) = (Ui.Show(Texts.Body()), Ui.Show(Texts.Body("ok")));
        name.SetPlayerText("<b>Bob</b>");
        // The caption was made from a key. Setting its text by code has to detach it from that
        // key, or the refresh would bring the localized text back.
        caption.Text = "900";
        LocalizationManager.RefreshLocalizations();
        Assert.Equal(["<b>Bob</b>", "900"], ShownTexts);
    }

    [Fact]
    public void The_debug_panel_takes_only_levels_that_exist()
    {
        var picker = new Picker();
        var panel = Ui.Show(new MainMenuDebugView(picker, picker));
        // The panel stays out of the stage until debugging is switched on.
        Assert.False(panel.IsLive);
        DebugView.SetActive(true);
        Settle();

        Host.Tap(panel.LevelInputField);
        Input.NotifyKey(EditKey.End);
        // The caret stands behind the current level, 1. The x is no digit, 9 would make 19 of only
        // 18 levels and is refused, and 7 makes 17, which is accepted.
        Host.Type("x97");
        Assert.Equal((17, "Lvl 17"), (picker.ActiveLevel, panel.LevelsDropdown.Label.Text));
    }

    [Fact]
    public void A_positioner_lowers_a_popup_only_as_far_as_the_top_bar_demands()
    {
        var bar = Ui.Show(new Node().Banded(1, 200).With(new TopBar()));
        var frame = new PopupFrame { Panels.Gap(400) };
        var positioner = frame.AddComponent(new PopupPositioner(frame.Ribbon));
        Ui.Container.SafeAreaRoot.Add(new Node { frame }.Stretched());
        Host.Step();
        // With nothing in the way, the popup sits 60 above the centre.
        Assert.Equal(60, frame.Position.Y);

        // Raising it by 900 would push the ribbon into the top bar, so the positioner stops it
        // 0.04 below the bar's lower edge.
        positioner.AddIncreaseY(900);
        Assert.Equal(bar.WorldRect.Bottom - 0.04f, frame.Ribbon.WorldRect.Top, 0.001f);
    }

    [Fact]
    public void A_popup_too_tall_for_the_screen_gives_up_its_spare_room_before_it_is_shrunk_and_is_shrunk_only_for_the_rest()
    {
        // (room that the popup can spare, whether it still has to shrink)
        foreach (var (spare, shrinks) in new[] { (600f, false), (100f, true), (0f, true) })
        {
            var content = Panels.Gap(2000);
            var frame = new PopupFrame { content };
            var asked = 0;
            // The callback is told how much height is wanted, takes what it can from the content
            // and returns that amount. Whatever is still lacking has to come from shrinking the
            // frame.
            frame.AddComponent(new PopupPositioner(frame.Ribbon, wantedY: 0, fitsHeight: true, makeRoom: wanted =>
            {
                asked++;
                var given = Math.Min(wanted, spare);
                content.Size -= new Vector2(0, given);
                return given;
            }));
            var holder = Ui.Container.SafeAreaRoot.Add(new Node { frame }.Stretched());
            Host.Step();

            // Asking again on a later layout would take room twice, so one call has to be enough.
            Assert.Equal(1, asked);
            Assert.Equal(shrinks, frame.Scale.X < 1);
            Assert.True(frame.WorldRect.Bottom > Ui.Container.SafeAreaRoot.WorldRect.Bottom, $"{spare}: the bottom is on the screen");
            Assert.True(frame.Ribbon.WorldRect.Top < Ui.Container.SafeAreaRoot.WorldRect.Top, $"{spare}: the ribbon is on the screen");
            // Removed at once, so that the next case starts without the previous popup.
            holder.DestroyNow();
        }
    }

    /// <summary>
    /// Shows five screens that are themselves buttons, starting on screen 1 so that there is a
    /// neighbour on both sides. It returns the lists that collect focus changes and clicks.
    /// </summary>
    private (ScreenSwiper Swiper, List<int> Focused, List<int> Clicks) ShowSwiper()
    {
        var (swiper, focused, clicks) = (new ScreenSwiper(), new List<int>(), new List<int>());
        swiper.Initialize(Popups, 5);
        swiper.ScreenFocused += focused.Add;
        swiper.OnPositionSuddenChanged += step => swiper.MoveByButton(swiper.Index + step);
        foreach (var screen in Enumerable.Range(0, 5))
        {
            // The loop variable is new in each round, so every handler records its own screen's
            // number.
            swiper.AddScreen(new KBRButton()).Clicked += () => clicks.Add(screen);
        }

        // The move comes after the swiper is shown, and the step that follows lets the layout take
        // effect before any input.
        Ui.Show(swiper.With(new TouchInputController(swiper, Popups))).ForceMoveByButton(1);
        Host.Step();
        return (swiper, focused, clicks);
    }

    private sealed class Picker : IDebugLevelPicker, IDebugEpisodePicker
    {
        /// <summary>
        /// The empty accessors satisfy the interface without keeping handlers, as this event is
        /// never raised.
        /// </summary>
        public event Action? EpisodeCompleted { add { } remove { } }

        public bool IsReady => true;
        public bool IsInChampionsLeague => false;
        public IReadOnlyList<string> CollectionNames => ["Default"];
        public int SelectedCollection { get; set; }
        public int LevelCount => 18;
        public int ActiveLevel { get; set; } = 1;
        public IReadOnlyList<(int Order, string TitleKey)> Episodes => [(1, "ok")];
        public int ActiveIndex => 0;
        public string UnreachableTextKey => "check.your.connection";

        public Task<bool> TryShow(int index, CancellationToken token) => Task.FromResult(false);
    }

    private sealed class NumberRow(int number) : DynamicScrollItem
    {
        public bool IsVisible { get; private set; }

        /// <summary>
        /// Views are reused for other rows, so the name has to be written each time a row becomes
        /// visible. Hit tests and searches recognize the row by it.
        /// </summary>
        public override void OnVisible() => (View!.Name, IsVisible) = ($"{number}", true);

        public override void OnInvisible() => IsVisible = false;
    }
}
