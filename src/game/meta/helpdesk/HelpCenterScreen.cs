/*
 * Builds the help centre's pages out of the loaded articles and hands them to the window, which
 * decides what is visible. The home page lists the articles by section, and a tap on a row pushes
 * a page for that article. Both kinds of page end in a button that opens the new-request form of
 * the support screen. The home page is built once and kept, while article pages are built on each
 * visit and destroyed when the window reports through Left that they were left.
 */
using Kelbrine.UI;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>The help centre: the articles by section, one article, and the ways to write to support.</summary>
public sealed class HelpCenterScreen(HelpDeskTexts texts, HelpArticles articles, Func<HelpDeskUI> window)
    : ZendeskHelpCenterUI, IHelpDeskScreen
{
    /// <summary>
    /// The page is 1560 - 280 = 1280 high; the list gets what remains after one footer button and
    /// 48 units of spacing.
    /// </summary>
    private const float ListHeight = HelpDeskFrame.PageHeight - Buttons.Height - 48;
    private const float RowHeight = 136;

    /// <summary>
    /// Null until the home page is first shown; after that the same page and its nodes are reused,
    /// so its texts are read only once.
    /// </summary>
    private HelpDeskPage? _home;

    public void ShowHome() => window().Push(_home ??= new HelpDeskPage(texts.Get("usdk_help_center", "Help Centre"), BuildHome(), Node));

    public void ShowArticle(HelpArticle article) =>
        window().Push(new HelpDeskPage(texts.Get("usdk_help_center", "Help Centre"), BuildArticle(article), Node));

    public void Left(HelpDeskPage page)
    {
        // The window has already hidden the page. The home page must survive because _home is
        // pushed again later; article pages have no other holder and would pile up under Node.
        if (page != _home)
        {
            page.Content.Destroy();
        }
    }

    protected override void OnEnable() => RaiseWindowStateChanged(true);

    protected override void OnDisable() => RaiseWindowStateChanged(false);

    private Node BuildHome()
    {
        var list = new ScrollList(ListHeight) { Name = "HelpCenterList" };
        list.Rows.Add(Panels.Card(ScrollList.RowWidth).With(
            new Row(24) { Alignment = Anchor.Left }.With(
                Sprite.Icon("ui/round-blue", 112).With(Sprite.Icon("icons/question", 64)),
                new Column(4) { Alignment = Anchor.Left }.With(
                    Text(TextStyles.Heading, texts.Get("usdk_help_center_intro_title", "How can we help?"), 400),
                    Text(TextStyles.Caption, texts.Get("usdk_help_center_intro", "Read our tips, or write to us."), 400)))));
        foreach (var section in articles.Sections)
        {
            list.Rows.Add(Text(TextStyles.Heading.OutlinedIn(KitColor.Blue), section.Title, ScrollList.RowWidth));
            foreach (var article in section.Articles)
            {
                var row = Buttons.Around(Panels.ListRow(height: RowHeight).With(
                    Sprite.Icon("ui/round-yellow", 88).With(Sprite.Icon(article.Icon, 52)),
                    Text(TextStyles.Body, article.Title, ScrollList.RowWidth - 200),
                    new Spring(),
                    Sprite.Icon("icons/chevron-right", 48))).Named($"Article-{article.Id}");
                // Each pass of the loop has its own article variable, so every row opens its own
                // article.
                row.Clicked += () => ShowArticle(article);
                list.Rows.Add(row);
            }
        }

        var requests = Buttons.Secondary(null, 300).Named("MyRequestsButton");
        requests.Label.SetNonLocalized(texts.Get("usdk_my_requests", "My requests"));
        // The window is asked for at the click, not while building, because it is made after this
        // screen.
        requests.Clicked += () => window().Support.ShowRequests();
        return Page(list, new Row(24).With(requests, ContactButton(320)));
    }

    private Node BuildArticle(HelpArticle article)
    {
        var list = new ScrollList(ListHeight) { Name = "ArticleText" };
        list.Rows.Add(new Row(24) { Alignment = Anchor.Left }.With(
            Sprite.Icon("ui/round-yellow", 96).With(Sprite.Icon(article.Icon, 56)),
            Text(TextStyles.Heading, article.Title, ScrollList.RowWidth - 120)));
        // "A\n\nB" gives two rows, A and B, while a single line break stays inside its paragraph.
        // A body without empty lines becomes one row.
        foreach (var paragraph in article.Body.Split("\n\n"))
        {
            list.Rows.Add(Text(TextStyles.Body, paragraph, ScrollList.RowWidth - 16));
        }

        list.Rows.Add(Panels.Divider(ScrollList.RowWidth));
        list.Rows.Add(Text(TextStyles.Caption, texts.Get("usdk_still_need_help", "Still need help? Write to us and we will answer you here."),
            ScrollList.RowWidth - 16));
        return Page(list, ContactButton(Buttons.Width));
    }

    private TextButton ContactButton(float width)
    {
        var contact = Buttons.Primary(null, width).Named("ContactUsButton");
        contact.Label.SetNonLocalized(texts.Get("usdk_contact_us", "Contact us"));
        contact.Clicked += () => window().Support.ShowNewRequest();
        return contact;
    }

    /// <summary>
    /// Pages start inactive under this screen's node; the window's Push activates the one on top.
    /// </summary>
    private Node Page(Node list, Node footer) =>
        Node.Add(new Column(24).With(list, footer).Inactive());

    private static KBRText Text(TextStyle style, string text, float width)
    {
        var label = Texts.Styled(style.AlignedLeft(), null, width);
        label.SetNonLocalized(text);
        return label;
    }
}
