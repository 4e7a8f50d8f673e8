namespace Kelbrine.Foundation;

/// <summary>A record that can overwrite itself from another. Its <see cref="ICloneable.Clone"/> is a deep copy.</summary>
public interface ICopyable<in T> : ICloneable
{
    void CopyFrom(T source);
}
