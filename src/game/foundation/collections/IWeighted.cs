namespace Kelbrine.Foundation;

/// <summary>Takes part in a random choice with a chance proportional to its weight.</summary>
public interface IWeighted
{
    int GetWeight();
}

/// <summary>Takes part in a choice that the highest priority wins.</summary>
public interface IPrioritised
{
    int GetPriority();
}
