namespace Kelbrine.UI;

/// <summary>A popup that needs no popup manager and outlives scenes. The open ones are listed here.</summary>
public interface IStaticPopup
{
    private static readonly List<IStaticPopup> Opened = [];

    /// <summary>In the order in which they were opened.</summary>
    static IReadOnlyList<IStaticPopup> OpenedPopups => Opened;

    static void Add(IStaticPopup popup) => Opened.Add(popup);

    static void Remove(IStaticPopup popup) => Opened.Remove(popup);

    static void CloseAll()
    {
        foreach (var popup in Enumerable.Reverse(Opened).ToList())
        {
            popup.Close();
        }

        Opened.Clear();
    }

    void Close();
}
