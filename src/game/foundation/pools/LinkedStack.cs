using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Foundation;

/// <summary>A stack that keeps its links, so that it makes no garbage once it has grown.</summary>
public sealed class LinkedStack<T>
{
    // Always a free link: the next push goes here.
    private ChainNode<T> _current = new();

    public LinkedStack(int initialCapacity)
    {
        Capacity = Math.Max(1, initialCapacity);
        _current.Extend(Capacity - 1);
    }

    public int Capacity { get; private set; }

    public int Count { get; private set; }

    public void Push(T item)
    {
        _current.Item = item;
        Count++;
        if (_current.Next is null)
        {
            Capacity++;
        }

        _current = _current.Next ?? _current.Extend(1);
    }

    public T Pop()
    {
        _current = _current.Previous ?? throw new InvalidOperationException("The stack is empty.");
        Count--;
        return _current.Item;
    }

    public bool TryPop([MaybeNullWhen(false)] out T item)
    {
        var any = Count > 0;
        item = any ? Pop() : default;
        return any;
    }
}
