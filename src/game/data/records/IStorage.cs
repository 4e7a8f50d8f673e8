using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>One feature's record in the save document.</summary>
public interface IStorage : ICopyable<IStorage>;

/// <summary>The base of the save records. Their property names are the keys of saved files, so they never change.</summary>
public abstract class SaveRecord : Copyable, IStorage
{
    public void CopyFrom(IStorage? source) => CopyProperties(
        source?.GetType() == GetType()
            ? (SaveRecord)source
            : throw new InvalidOperationException($"Source is not {GetType().Name}"),
        GetType());
}
