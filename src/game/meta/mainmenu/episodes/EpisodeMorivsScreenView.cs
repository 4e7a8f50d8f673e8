/*
 * Lists episodes as cards in a scroll rect that the arrows also work on. Initialize fills the rect
 * and keeps the sorted items, which FocusOnItem later searches, so focusing before that finds
 * nothing. Refresh goes to the cards already there and does not sort again.
 */
using Kelbrine.Meta.Episodes;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The episodes as a list of cards, with the first at the bottom.</summary>
public sealed class EpisodeMorivsScreenView : TitledScreenView
{
    private const float Margin = 40;
    private const float Gap = 24;

    private List<EpisodeMorivItem> _items = [];

    public EpisodeMorivsScreenView() : base("popup.episodeMorivs.title", "backgrounds/episodes")
    {
        // The height between the two bars. With 1000 of it and a card of 400, FocusOffset is -40 -
        // 300 = -340.
        var room = UiCanvas.Height - MenuLayout.TopBarHeight - MenuLayout.BottomBarHeight;
        ScrollRect = Body.Add(new DynamicScrollRect(() => new EpisodeMorivItemView(), EpisodeMorivItemView.CardSize)
        {
            Spacing = new Vector2(0, Gap),
            Padding = new Insets(0, Margin),
            FocusOffset = -Margin - (room - EpisodeMorivItemView.CardSize.Y) / 2,
        }.Stretched(new Insets(0, -16)));
        Arrows = Body.Add(new EpisodeMorivScrollView(ScrollRect));
    }

    public DynamicScrollRect ScrollRect { get; }

    public EpisodeMorivScrollView Arrows { get; }

    public void Initialize(IEnumerable<EpisodeMorivItem> items)
    {
        _items = [.. items.OrderByDescending(item => item.Data.Order)];
        ScrollRect.Initialize([.. _items]);
    }

    public void Refresh() => ScrollRect.RefreshItems();

    public void FocusOnItem(EpisodeData? episode)
    {
        // An episode that no item holds leaves the scroll position and the arrows alone.
        if (_items.Find(item => item.Data.EpisodeData == episode) is { } found)
        {
            ScrollRect.FocusOnItem(found);
            Arrows.WaitForRest();
        }
    }
}
