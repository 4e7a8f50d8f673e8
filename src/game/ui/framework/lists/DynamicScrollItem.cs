namespace Kelbrine.UI;

/// <summary>One entry of a <see cref="DynamicScrollRect"/>. It fills whichever view it is lent.</summary>
public abstract class DynamicScrollItem : IDisposable
{
    /// <summary>The view that showed this entry last; once the entry is invisible it belongs to another.</summary>
    public DynamicScrollItemView? View { get; private set; }

    public DynamicScrollRect? ScrollController { get; internal set; }

    public void Set(DynamicScrollItemView view) => View = view;

    /// <summary>The entry has been given a <see cref="View"/> to fill.</summary>
    public abstract void OnVisible();

    public virtual void OnInvisible()
    {
    }

    public virtual void RefreshItem() => OnVisible();

    /// <summary>The list has begun to scroll to this entry.</summary>
    public virtual void OnSetView()
    {
    }

    /// <summary>The whole list has been switched off.</summary>
    public virtual void OnDisable()
    {
    }

    /// <summary>Also runs whenever the list is rebuilt, so an entry must stay usable afterwards.</summary>
    public virtual void Dispose()
    {
    }
}

/// <summary>The recycled look of an entry.</summary>
public class DynamicScrollItemView : Node;

/// <summary>The plain data of an entry.</summary>
public class DynamicScrollItemData;
