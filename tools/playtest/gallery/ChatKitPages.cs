/*
 * Shows the chat list and the input controls on a bare UI stage, without booting the game.
 * ShowChat puts a RecyclingList over SampleChat and opens the keyboard, while ShowInputs fills a
 * popup frame with text fields and a slider. SampleChat works out the kind, text and height of all
 * its rows in its constructor, then answers the list's questions by index and fills the views that
 * the list hands it. The child order in MakeBubble and MakeCard is a contract with GetCellView,
 * which finds the children by position.
 */
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The chat's recycling list with rows of every kind, the keyboard strip, and the text inputs and slider.</summary>
internal sealed class ChatKitPages : IGallerySource
{
    /// <summary>
    /// The width of the list: the panel is 60 wider, and the list is inset by 30 on either side.
    /// </summary>
    private const float Column = 700;

    private static readonly string[] Names = ["Mira", "Tomas", "Ada", "Joss", "Elif", "Noor"];

    private static readonly string[] Lines =
    [
        "Morning all!",
        "Anyone stuck on 212? The cages in the corner never open for me.",
        "Use the rocket on the left column first, then the bomb drops right onto them.",
        "<b>brb</b> :)",
        "Thanks for the lives everyone, I finally beat it with two moves to spare!",
        "Race starts tonight, let's get the chest this time",
        "ok",
    ];

    public IEnumerable<GalleryPage> Pages =>
    [
        UiStage.Page($"{GalleryPage.Developer}kit/chat", ShowChat),
        UiStage.Page($"{GalleryPage.Developer}kit/inputs", ShowInputs),
    ];

    private static void ShowChat(UiStage stage)
    {
        var panel = stage.Container.SafeAreaRoot.Add(new Sprite("ui/panel", Column + 60, 1320).At(0, 150));
        var list = panel.Add(new RecyclingList { Source = new SampleChat(), PaddingTop = 24, PaddingBottom = 24, Spacing = 12 }.Stretched(30));
        list.ReloadData(1);
        // Comes after ReloadData, since the offset is relative to the position at which the reload
        // leaves the list.
        list.ScrollPosition -= 420;
        stage.Host.Advance(0.5);
        var keyboard = OnScreenKeyboard.Open(stage.Container, TextStyles.Input, Palette.Cream.Base, Palette.Cream.Light);
        stage.Host.Type("See you all in the weekend race!");
        stage.Host.Advance(0.5);
        _ = keyboard;
    }

    private static void ShowInputs(UiStage stage)
    {
        var name = new KBRInputText();
        // Initialize sets the limits before the text goes in. The sample has 13 characters, within
        // the 3 to 15 allowed.
        name.Initialize("Team name", 3, 15);
        name.Text = "Cube Crushers";
        var about = new KBRInputText(height: 200);
        about.Initialize("Tell others about the team", 0, 80, InputLineType.MultiLineSubmit);
        about.Text = "A friendly team for daily players. We send lives back every evening.";
        var level = new KBRInputText();
        level.Initialize("Required level", 0, int.MaxValue, contentType: InputContentType.IntegerNumber);
        var slider = new Slider { MaxValue = 5, WholeNumbers = true, Value = 3 };
        var frame = stage.Container.SafeAreaRoot.Add(new PopupFrame(null, Buttons.Close()).With(
            Caption("Single line"), name, Caption("Several lines"), about, Caption("Digits only"), level, Caption("Slider, 3 of 5"), slider));
        frame.Title.Text = "Inputs";
        stage.Container.Darkinator.AttachBlackScreen("Inputs", frame);
        // The tap gives this field the focus, so that the typed digits land in it and not in the
        // two fields filled above.
        stage.Host.Tap(level);
        stage.Host.Type("25");
    }

    private static KBRText Caption(string words)
    {
        var caption = Texts.Caption();
        caption.Text = words;
        return caption;
    }

    /// <summary>Two hundred rows of the five kinds, with the heights that their texts need.</summary>
    private sealed class SampleChat : IRecyclingListSource
    {
        /// <summary>
        /// Serves both to measure a message in the constructor and to draw it in MakeBubble. The
        /// two must share this style and the BubbleText width, or the bubbles no longer fit their
        /// words.
        /// </summary>
        private static readonly TextStyle Message = TextStyles.Body.AlignedLeft();
        /// <summary>
        /// One delegate per kind, kept in a field, so that the list gets the same factory object
        /// for every row of a kind and not a new one per call.
        /// </summary>
        private readonly Func<Node> _update = () => new Node { Texts.Caption().Stretched() };
        private readonly Func<Node> _bubble = MakeBubble;
        private readonly Func<Node> _request = () => MakeCard(withSlider: true);
        private readonly Func<Node> _gift = () => MakeCard(withSlider: false);
        private readonly Func<Node> _spacer = () => new Node();
        private readonly List<(int Kind, string Name, string Text, float Height)> _rows = [];

        public SampleChat()
        {
            for (var i = 0; i < 200; i++)
            {
                // The tests run in order, so the first match wins: row 76 fits both the update
                // rule (76 % 11 = 10) and the request rule (76 % 9 = 4) and becomes an update.
                // Since 7 % 6 is 1, the names simply take turns; row 8 is a message from Ada.
                var (kind, name) = (i % 11 == 10 ? 0 : i % 9 == 4 ? 2 : i % 14 == 2 ? 3 : 1, Names[i * 7 % Names.Length]);
                var text = kind switch
                {
                    0 => $"{name} joined the team",
                    1 => Lines[i * 5 % Lines.Length],
                    2 => $"{name} needs a life!",
                    _ => $"{name} sent the team a gift",
                };
                // A bubble's 106 is made up of 62 above the message, 32 below it and the 12 by
                // which the bubble is shorter than its row. A card's 238 is its height of 214 plus
                // 12 above and below.
                var height = kind switch { 0 => 52, 1 => Label.WrappedHeight(text, Message, BubbleText) + 106, _ => 238 };
                _rows.Add((kind, name, text, height));
            }

            // An empty row at the end, with index 200, which brings the count to 201.
            _rows.Add((4, "", "", 40));
        }

        private static float BubbleText => 480;

        public int GetNumberOfCells(RecyclingList list) => _rows.Count;

        public float GetCellViewSize(RecyclingList list, int index) => _rows[index].Height;

        public Node GetCellView(RecyclingList list, int index)
        {
            var row = _rows[index];
            // A view may have shown another row before, so each case below must set everything
            // that differs between rows of its kind, including the side and tint of a bubble.
            var view = list.GetRecycledView(row.Kind switch { 0 => _update, 1 => _bubble, 2 => _request, 3 => _gift, _ => _spacer });
            switch (row.Kind)
            {
                case 0:
                    ((KBRText)view.Children[0]).Text = row.Text;
                    break;
                case 1:
                    // Ada stands for the player: her bubbles are green and sit on the right, all
                    // others are white and on the left.
                    var mine = row.Name == "Ada";
                    var bubble = view.Children[0];
                    var side = mine ? 1 : 0;
                    (bubble.Pivot, bubble.AnchorMin, bubble.AnchorMax) = (new Vector2(side, 0.5f), new Vector2(side, 0), new Vector2(side, 1));
                    // Both horizontal anchors are equal, so the width is exactly 540, the text
                    // plus 30 at each side. The vertical anchors span the row, so -12 makes the
                    // bubble that much shorter than it.
                    bubble.SizeDelta = new Vector2(BubbleText + 60, -12);
                    ((Sprite)bubble).Tint = mine ? Palette.Green.Light : Rgba.White;
                    ((KBRText)bubble.Children[0]).Text = row.Name;
                    ((KBRText)bubble.Children[1]).Text = $"{(index * 3 % 50) + 1}m";
                    ((Label)bubble.Children[2]).Text = row.Text;
                    break;
                case 2 or 3:
                    ((KBRText)view.Children[0].Children[0]).Text = row.Text;
                    // Tells a request from a gift by its second child, which is a coin icon on a
                    // gift card. The value runs from 0 to 4, so no request shows as full.
                    if (view.Children[0].Children[1] is Slider slider)
                    {
                        slider.Value = index % 5;
                        ((KBRText)view.Children[0].Children[2]).Text = $"{index % 5}/5";
                    }

                    break;
            }

            return view;
        }

        /// <summary>
        /// The children are the name, the time and the message, in the order in which GetCellView
        /// fills them. Markup is off in the message, so the sample line with bold tags shows them
        /// as typed.
        /// </summary>
        private static Node MakeBubble()
        {
            var bubble = new Sprite("ui/card") { IgnoresInput = true };
            var node = new Node();
            node.Add(bubble);
            bubble.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Color = Palette.Blue.Dark }) { Wraps = false }.Pinned(Anchor.TopLeft, 30, -14).Sized(300, 40));
            bubble.Add(new KBRText(TextStyles.Caption.AlignedRight()) { Wraps = false }.Pinned(Anchor.TopRight, -30, -14).Sized(120, 40));
            bubble.Add(new Label("", Message) { UsesMarkup = false, SmallestScale = 1 }.Pinned(Anchor.TopLeft, 30, -62).Sized(BubbleText, 0));
            return node;
        }

        /// <summary>
        /// The heading must stay first, and on a request the slider second and its count third,
        /// because GetCellView reaches them by those positions. The button comes last and keeps its
        /// caption.
        /// </summary>
        private static Node MakeCard(bool withSlider)
        {
            var card = new Sprite("ui/card", Column - 40, 214).Stretched(new Insets(20, 12));
            card.Add(new KBRText(TextStyles.Heading.AlignedLeft()).Pinned(Anchor.TopLeft, 36, -30).Sized(590, 56));
            if (withSlider)
            {
                card.Add(new Slider(330) { MaxValue = 5, WholeNumbers = true, Interactable = false }.Pinned(Anchor.BottomLeft, 36, 44));
                card.Add(new KBRText(TextStyles.Body).Pinned(Anchor.BottomLeft, 384, 44).Sized(90, 56));
                card.Add(Says(Buttons.Small(width: 160), "Help").Pinned(Anchor.BottomRight, -30, 28));
            }
            else
            {
                card.Add(Sprite.Icon("resources/coin", 80).Pinned(Anchor.BottomLeft, 36, 30));
                card.Add(new KBRText(TextStyles.Body.AlignedLeft()) { Text = "50 coins for each of you" }.Pinned(Anchor.BottomLeft, 130, 44).Sized(300, 56));
                card.Add(Says(Buttons.Small(width: 160), "Claim").Pinned(Anchor.BottomRight, -30, 28));
            }

            return new Node { card };
        }

        private static TextButton Says(TextButton button, string caption)
        {
            button.Label.Text = caption;
            return button;
        }
    }
}
