namespace Kelbrine.Gameplay.Procedural;

/// <summary>Random values that keep away from those drawn before: each is the loneliest of several candidates.</summary>
/// <param name="dimensions">How many values one sample has.</param>
/// <param name="numSamples">Candidates for each kept value.</param>
/// <param name="loopBitMask">A set bit makes that dimension wrap around, so 0 and 1 are neighbours.</param>
public sealed class SparseRandomSampler(int dimensions, int numSamples, int loopBitMask)
{
    private readonly List<float>[] _samples = [.. Enumerable.Range(0, dimensions).Select(_ => new List<float>())];
    private readonly float[] _sample = new float[dimensions];

    /// <summary>The next call overwrites the answer.</summary>
    public float[] GetSample(bool keepSample)
    {
        for (var i = 0; i < dimensions; i++)
        {
            _sample[i] = keepSample && _samples[i].Count > 0 ? Loneliest(_samples[i], wraps: (loopBitMask >> i & 1) != 0) : Rng.Value;
            if (keepSample)
            {
                _samples[i].Add(_sample[i]);
            }
        }

        return _sample;
    }

    private float Loneliest(List<float> kept, bool wraps)
    {
        var (best, bestScore) = (0f, 0f);
        for (var i = 0; i < numSamples; i++)
        {
            var candidate = Rng.Value;
            var score = kept.Select(value => MathF.Abs(candidate - value)).Min(gap => wraps ? Math.Min(gap, 1 - gap) : gap);
            (best, bestScore) = score > bestScore ? (candidate, score) : (best, bestScore);
        }

        return best;
    }
}
