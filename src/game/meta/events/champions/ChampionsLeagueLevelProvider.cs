using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Events.Champions;

/// <summary>
/// Chooses the level of each step of the champions league. The opening list gives the difficulties of the first steps,
/// the recurring list those of every step after them, round and round. Each difficulty draws from its own pool of
/// candidates, shuffled once with the session's seed, so that a step plays the same level on every device. Nothing of it
/// is stored: the step number and the seed rebuild it.
/// </summary>
public sealed class ChampionsLeagueLevelProvider
{
    private static readonly LevelType[] Difficulties = [LevelType.Normal, LevelType.Hard, LevelType.SuperHard];

    private readonly Dictionary<LevelType, int> _indexByType;
    private readonly Dictionary<LevelType, int> _openingCounts;
    private readonly List<LevelType> _openingDifficulties;
    private readonly Dictionary<LevelType, RandomLevelProvider> _providers;
    private readonly Dictionary<LevelType, int> _recurringCount;
    private readonly List<LevelType> _recurringDifficulties;
    private LevelType _currentType;
    private int _levelNumber;

    public ChampionsLeagueLevelProvider(
        int seed, int levelNumber, IReadOnlyList<LevelType> openingDifficulties, IReadOnlyList<LevelType> recurringDifficulties,
        IReadOnlyList<LevelMetadata> levels)
    {
        _indexByType = NewCounts();
        _providers = new Dictionary<LevelType, RandomLevelProvider>(LevelTypeComparer.Instance);
        (_openingDifficulties, _recurringDifficulties) = ([.. openingDifficulties], [.. recurringDifficulties]);
        _levelNumber = int.MinValue;
        _openingCounts = GetCountByType(_openingDifficulties);
        _recurringCount = GetCountByType(_recurringDifficulties);
        foreach (var (type, pool) in SplitLevelsByDifficulties(levels))
        {
            _providers[type] = new RandomLevelProvider(pool, seed, 0);
        }

        SetLevelNumber(levelNumber);
    }

    /// <summary>The step that the provider stands at, counted from 1.</summary>
    public int LevelNumber => _levelNumber;

    public LevelType CurrentDifficulty => _currentType;

    /// <summary>How many of the steps up to the current one have each difficulty, which is also each pool's position.</summary>
    public IReadOnlyDictionary<LevelType, int> IndexByType => _indexByType;

    public LevelMetadata GetLevel() => _providers[_currentType].GetLevel();

    /// <summary>Moves to a step. The next step is one move on; any other is counted out from the lists.</summary>
    public void SetLevelNumber(int levelNumber)
    {
        if (levelNumber == _levelNumber)
        {
            return;
        }

        if (_levelNumber != int.MinValue && levelNumber == _levelNumber + 1)
        {
            IncrementLevelNumber();
            return;
        }

        if (levelNumber < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(levelNumber), levelNumber, "The league's steps start at 1.");
        }

        CalculateIndex(_indexByType, levelNumber);
        _levelNumber = levelNumber;
        foreach (var (type, provider) in _providers)
        {
            provider.SetIndex(_indexByType[type]);
        }

        SetCurrentProvider();
    }

    public void IncrementLevelNumber()
    {
        _levelNumber++;
        SetCurrentProvider();
        var count = ++_indexByType[_currentType];
        _providers[_currentType].SetIndex(count);
    }

    private static Dictionary<LevelType, int> NewCounts()
    {
        var counts = new Dictionary<LevelType, int>(LevelTypeComparer.Instance);
        foreach (var type in Difficulties)
        {
            counts[type] = 0;
        }

        return counts;
    }

    private static Dictionary<LevelType, List<LevelMetadata>> SplitLevelsByDifficulties(IReadOnlyList<LevelMetadata> levelMetadata)
    {
        var pools = new Dictionary<LevelType, List<LevelMetadata>>(LevelTypeComparer.Instance);
        foreach (var type in Difficulties)
        {
            pools[type] = [];
        }

        foreach (var level in levelMetadata)
        {
            if (pools.TryGetValue(level.Difficulty, out var pool))
            {
                pool.Add(level);
            }
        }

        return pools;
    }

    private static Dictionary<LevelType, int> GetCountByType(IReadOnlyList<LevelType> levelTypes)
    {
        var counts = NewCounts();
        IncrementByType(counts, levelTypes, levelTypes.Count);
        return counts;
    }

    private static void IncrementByType(Dictionary<LevelType, int> count, IReadOnlyList<LevelType> levelTypes, int limit)
    {
        if (levelTypes.Count < limit)
        {
            throw new ArgumentOutOfRangeException(nameof(limit), limit, $"The list has only {levelTypes.Count} entries.");
        }

        for (var index = 0; index < limit; index++)
        {
            count[levelTypes[index]] = count.GetValueOrDefault(levelTypes[index]) + 1;
        }
    }

    private void SetCurrentProvider()
    {
        var index = _levelNumber - 1;
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(_levelNumber), _levelNumber, "The league's steps start at 1.");
        }

        _currentType = index < _openingDifficulties.Count
            ? _openingDifficulties[index]
            : _recurringDifficulties.Count == 0
                ? throw new ArgumentOutOfRangeException(nameof(_recurringDifficulties), "No recurring difficulty follows the opening.")
                : _recurringDifficulties[(index - _openingDifficulties.Count) % _recurringDifficulties.Count];
    }

    private void CalculateIndex(Dictionary<LevelType, int> indexes, int levelNumber)
    {
        foreach (var type in Difficulties)
        {
            indexes[type] = 0;
        }

        var opening = _openingDifficulties.Count;
        if (levelNumber < opening)
        {
            IncrementByType(indexes, _openingDifficulties, levelNumber);
            return;
        }

        foreach (var (type, count) in _openingCounts)
        {
            indexes[type] += count;
        }

        if (levelNumber == opening)
        {
            return;
        }

        var rest = levelNumber - opening;
        var full = _recurringDifficulties.Count == 0 ? 0 : rest / _recurringDifficulties.Count;
        if (full >= 1)
        {
            foreach (var (type, count) in _recurringCount)
            {
                indexes[type] += full * count;
            }
        }

        rest -= full * _recurringDifficulties.Count;
        if (rest >= 1)
        {
            IncrementByType(indexes, _recurringDifficulties, rest);
        }
    }
}

/// <summary>The levels of one difficulty, shuffled once with a seed, taken in turn and round again at the end.</summary>
public sealed class RandomLevelProvider
{
    private readonly List<LevelMetadata> _pool;
    private int _index;

    public RandomLevelProvider(IEnumerable<LevelMetadata> levels, int seed, int index)
    {
        _pool = [.. levels];
        _pool.Shuffle(seed);
        _index = index;
    }

    public int Index => _index;

    public LevelMetadata GetLevel() => _pool.Count == 0
        ? throw new ArgumentOutOfRangeException(nameof(_pool), "No level of this difficulty is marked for the league.")
        : _pool[_index % _pool.Count];

    public void SetIndex(int index) => _index = index;
}
