namespace Kelbrine.Foundation;

/// <summary>A reusable link of a <see cref="LinkedStack{T}"/> or a <see cref="RecycledLinkedList{T}"/>.</summary>
public sealed class ChainNode<T>
{
    public T Item { get; internal set; } = default!;

    public ChainNode<T>? Next { get; internal set; }

    public ChainNode<T>? Previous { get; internal set; }

    /// <summary>Hangs new free links after this one and returns the last.</summary>
    internal ChainNode<T> Extend(int count)
    {
        var last = this;
        for (var i = 0; i < count; i++)
        {
            last = last.Next = new ChainNode<T> { Previous = last };
        }

        return last;
    }
}
