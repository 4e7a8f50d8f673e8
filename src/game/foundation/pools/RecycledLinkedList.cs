namespace Kelbrine.Foundation;

/// <summary>A linked list that reuses removed links. The items are the first <see cref="Count"/> links from the head.</summary>
public sealed class RecycledLinkedList<T>
{
    // The first free link. There always is one, so every live link has a successor.
    private ChainNode<T> _current;
    private ChainNode<T> _tail;

    public RecycledLinkedList(int capacity)
    {
        Capacity = Math.Max(1, capacity);
        Head = _current = new ChainNode<T>();
        _tail = Head.Extend(Capacity - 1);
    }

    public ChainNode<T> Head { get; private set; }

    public int Capacity { get; private set; }

    public int Count { get; private set; }

    /// <summary>Returns the handle with which the item can be removed in constant time.</summary>
    public ChainNode<T> Add(T item)
    {
        var node = _current;
        if (node.Next is null)
        {
            _tail = node.Extend(1);
            Capacity++;
        }

        node.Item = item;
        Count++;
        _current = node.Next!;
        return node;
    }

    public void Remove(ChainNode<T> node)
    {
        var next = node.Next!;
        Count--;
        node.Item = default!;
        node.Previous?.Next = next;
        next.Previous = node.Previous;
        if (node == Head)
        {
            Head = next;
        }

        node.Previous = _tail;
        node.Next = null;
        _tail = _tail.Next = node;
    }

    public void Remove(T item)
    {
        for (var node = Head; node != _current; node = node.Next!)
        {
            if (EqualityComparer<T>.Default.Equals(node.Item, item))
            {
                Remove(node);
                return;
            }
        }
    }
}
