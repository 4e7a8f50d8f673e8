using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>One feature's record in the save document.</summary>
public interface IStorage : ICopyable<IStorage>, ICloneable;
