namespace Kelbrine.Backend;

/// <summary>A simulated player as it stands at one moment. Everything follows from the world's seed and the index.</summary>
internal sealed record SimPlayer(
    int Index, string Id, string Name, int Picture, string Country, string Locale, int Level, DateTimeOffset LastActive,
    int Helps);

/// <summary>A simulated team as the world first made it. What players do to it afterwards is kept in the clans tables.</summary>
/// <param name="Country">The country whose board the team stands on; <paramref name="Locale"/> is the language it speaks.</param>
internal sealed record SimTeam(
    int Index, string Id, string Name, string Description, string Locale, bool IsPrivate, int RequiredLevel,
    IReadOnlyDictionary<string, string> Badge, IReadOnlyList<int> Members, string Country);

/// <summary>
/// The simulated players and teams. A player is its index: its name, picture, country and habits are drawn from the seed,
/// and its level from the seed and the clock, so nothing about it is stored and the world moves on while the server sleeps.
/// </summary>
internal sealed class Population
{
    public const string IdPrefix = "sim-";
    public const int MaxLevel = 150;
    public const int Pictures = 11;

    /// <summary>The public document under which the game keeps a player's profile.</summary>
    public const string ProfileDocument = "quorvane-platform-player-profile";

    private static readonly string[] PictureNames =
        ["Cat", "Dog", "Dad", "Mom", "Girl", "Kid", "Bird", "Dino", "Beaver", "Hedgehog", "Donut"];
    public const int BadgeIcons = 8;
    public const int BadgeColors = 8;
    public const int BadgeBackgrounds = 6;
    public const int BadgeFlags = 10;
    public const int MaxMembers = 50;

    // Levels are counted from the day that the world began, so that a world reads the same whenever it is started.
    private static readonly DateTimeOffset Beginning = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly long _seed;
    private readonly int[] _teamOf;
    private readonly int _countryWeights;
    private readonly Dictionary<string, SimTeam> _teamById;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, Dictionary<string, SimTeam>> _teamsBySalt = new();

    public Population(WorldSettings settings, WorldContent content)
    {
        Settings = settings;
        Content = content;
        _seed = settings.Seed;
        _countryWeights = content.Countries.Sum(country => country.Weight);
        _teamOf = new int[settings.Players];
        Array.Fill(_teamOf, -1);
        Teams = [.. Enumerable.Range(0, settings.Teams).Select(MakeTeam)];
        _teamById = Teams.ToDictionary(team => team.Id, StringComparer.Ordinal);
        AbandonedTeam = Teams.FirstOrDefault(team => team.Members.Count > 2 && !team.IsPrivate)?.Index ?? -1;
    }

    public WorldSettings Settings { get; }

    public WorldContent Content { get; }

    public IReadOnlyList<SimTeam> Teams { get; }

    public int Count => Settings.Players;

    /// <summary>The team whose owner has long stopped playing, so that a member can claim it.</summary>
    public int AbandonedTeam { get; private set; } = -1;

    public static bool IsSimulated(string id) => id.StartsWith(IdPrefix, StringComparison.Ordinal);

    public static string IdOf(int index) => $"{IdPrefix}{index:D6}";

    public SimPlayer? Find(string id, DateTimeOffset now) => IndexOf(id) is { } index ? Player(index, now) : null;

    /// <summary>The simulated player whose id this is, or none.</summary>
    public int? IndexOf(string id) =>
        IsSimulated(id) && int.TryParse(id.AsSpan(IdPrefix.Length), out var index) && index >= 0 && index < Count
            && id == IdOf(index) ? index : null;

    public SimPlayer Player(int index, DateTimeOffset now)
    {
        var country = CountryOf(index);
        var name = Seeds.Pick(Content.FirstNames, _seed, 1, index) + Seeds.Pick(Content.NameEndings, _seed, 2, index);
        return new SimPlayer(
            index, IdOf(index), name, Seeds.Below(Pictures, _seed, 3, index), country.Code, country.Locale,
            LevelOf(index, now), LastActiveOf(index, now), HelpsOf(index, now));
    }

    /// <summary>The profile that other players read, in the form in which the game publishes its own.</summary>
    public JsonObject Profile(SimPlayer player) => new()
    {
        ["Name"] = player.Name,
        ["AccountID"] = player.Id,
        ["Region"] = player.Country,
        ["PictureURL"] = "",
        ["Metadata"] = new JsonObject
        {
            ["ActiveLevel"] = player.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["SelectedProfilePicture"] = PictureNames[player.Picture],
            ["HelpsGiven"] = player.Helps.ToString(System.Globalization.CultureInfo.InvariantCulture),
        },
    };

    /// <summary>
    /// Most players are low and a few far ahead; each moves on at a pace of its own. Progress slows as a player climbs
    /// (it grows with the square root of the days played), so that a world a year old still spreads its players over
    /// the levels instead of piling them all at the last one.
    /// </summary>
    public int LevelOf(int index, DateTimeOffset now)
    {
        var (start, pace) = ClimbOf(index);
        var days = Math.Max(0, (now - Beginning).TotalDays);
        return Math.Min(MaxLevel, start + (int)(pace * Math.Sqrt(days)));
    }

    /// <summary>
    /// About when the player next goes up a level after <paramref name="now"/>, or none at the last level. The moment is
    /// worked out in floating point, so it may be off by a hair either way: a caller must ask <see cref="LevelOf"/> again.
    /// </summary>
    public DateTimeOffset? NextLevelAt(int index, DateTimeOffset now)
    {
        var level = LevelOf(index, now);
        if (level >= MaxLevel)
        {
            return null;
        }

        var (start, pace) = ClimbOf(index);
        var days = Math.Pow((level - start + 1) / pace, 2);
        return days * TimeSpan.TicksPerDay >= (DateTimeOffset.MaxValue - Beginning).Ticks ? null : Beginning + TimeSpan.FromDays(days);
    }

    /// <summary>Whether the player's last visit moves only from one hour to the next, as everybody's but one does.</summary>
    public bool VisitsByTheHour(int index) => index != OwnerOf(AbandonedTeam);

    /// <summary>
    /// The lives the player has sent its teammates. Most give a few now and then and some give many; a player gives in
    /// proportion to how often it plays, a little every day, so the count only ever grows with the clock.
    /// </summary>
    public int HelpsOf(int index, DateTimeOffset now)
    {
        var kindness = Math.Pow(Seeds.Unit(_seed, 9, index), 2);
        var days = Math.Max(0, (now - Beginning).TotalDays);
        var perDay = 4 * kindness * Habit(index);
        return (int)((perDay * days) + (12 * kindness));
    }

    /// <summary>How likely the player is to be playing in any one hour, from 0 to 1.</summary>
    public double Eagerness(int index) => index == OwnerOf(AbandonedTeam) ? 0 : Habit(index);

    // How much the player plays by nature, before anything keeps it away.
    private double Habit(int index) => 0.05 + (0.6 * Seeds.Unit(_seed, 6, index));

    public DateTimeOffset LastActiveOf(int index, DateTimeOffset now)
    {
        if (index == OwnerOf(AbandonedTeam))
        {
            return now - Settings.OwnerAbsence - TimeSpan.FromDays(3);
        }

        var hour = now.ToUnixTimeSeconds() / 3600;
        for (var back = 0; back < 24 * 7; back++)
        {
            if (IsAwake(index, hour - back))
            {
                return DateTimeOffset.FromUnixTimeSeconds((hour - back) * 3600);
            }
        }

        return now - TimeSpan.FromDays(7);
    }

    public bool IsAwake(int index, long hour) => Seeds.Unit(_seed, 7, index, hour) < Eagerness(index);

    public int TeamOf(int index) => _teamOf[index];

    /// <summary>
    /// The id under which a game keeps the team: the world's own for the salt 0, and one drawn from the salt for a game
    /// that shares the server with another, so that each game's teams stand apart.
    /// </summary>
    public string TeamIdOf(SimTeam team, long salt) => salt == 0 ? team.Id : DrawTeamId(team.Index, salt);

    /// <summary>The simulated team that a game keeps under that id, as the world first made it.</summary>
    public SimTeam? FindTeam(string id, long salt) => salt == 0 ? _teamById.GetValueOrDefault(id)
        : _teamsBySalt.GetOrAdd(salt, drawn => Teams.ToDictionary(team => DrawTeamId(team.Index, drawn), StringComparer.Ordinal))
            .GetValueOrDefault(id);

    /// <summary>The country code of a simulated player, which does not move with the clock.</summary>
    public string CountryCodeOf(int index) => CountryOf(index).Code;

    /// <summary>
    /// Whether a country board asked for as <paramref name="asked"/> (a country code such as "us", or one with a state
    /// such as "us-ca") is the board of <paramref name="country"/>.
    /// </summary>
    public static bool IsSameCountry(string asked, string country)
    {
        var dash = asked.IndexOf('-', StringComparison.Ordinal);
        var code = dash < 0 ? asked.AsSpan() : asked.AsSpan(0, dash);
        return code.Length > 0 && code.Equals(country, StringComparison.OrdinalIgnoreCase);
    }

    private (int Start, double Pace) ClimbOf(int index) =>
        (1 + (int)(60 * Math.Pow(Seeds.Unit(_seed, 4, index), 3)), 0.3 + (6.0 * Math.Pow(Seeds.Unit(_seed, 5, index), 2)));

    private int OwnerOf(int team) => team < 0 ? -1 : Teams[team].Members[0];

    private Country CountryOf(int index)
    {
        var draw = Seeds.Below(_countryWeights, _seed, 8, index);
        foreach (var country in Content.Countries)
        {
            if ((draw -= country.Weight) < 0)
            {
                return country;
            }
        }

        return Content.Countries[0];
    }

    private string DrawTeamId(int team, long salt) =>
        new Guid([.. BitConverter.GetBytes(Seeds.Hash(_seed, 22, team, salt)), .. BitConverter.GetBytes(Seeds.Hash(_seed, 23, team, salt))]).ToString();

    // Most teams are part full: sizes lean towards a handful, and a few teams are crowded.
    private SimTeam MakeTeam(int team)
    {
        var size = 1 + (int)((MaxMembers - 1) * Math.Pow(Seeds.Unit(_seed, 10, team), 3));
        var home = Seeds.Pick(Content.Countries, _seed, 11, team);
        var locale = home.Locale;
        var members = new List<int>();
        for (var probe = 0; members.Count < size && probe < size * 8; probe++)
        {
            var index = Seeds.Below(Count, _seed, 12, team, probe);
            if (_teamOf[index] < 0)
            {
                _teamOf[index] = team;
                members.Add(index);
            }
        }

        var name = $"{Seeds.Pick(Content.TeamFirstWords, _seed, 13, team)} {Seeds.Pick(Content.TeamSecondWords, _seed, 14, team)}";
        var requiredLevel = Seeds.Below(4, _seed, 15, team) == 0 ? 5 * (1 + Seeds.Below(6, _seed, 16, team)) : 0;
        var flag = Seeds.Below(3, _seed, 17, team) == 0 ? -1 : Seeds.Below(BadgeFlags, _seed, 18, team);
        var badge = new Dictionary<string, string>
        {
            ["BadgeIcon"] = Seeds.Below(BadgeIcons, _seed, 19, team).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["BadgeIconColor"] = Seeds.Below(BadgeColors, _seed, 20, team).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["BadgeBackground"] = Seeds.Below(BadgeBackgrounds, _seed, 21, team).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["BadgeFlag"] = flag.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["RequiredLevel"] = requiredLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["locale"] = locale,
        };
        return new SimTeam(
            team, DrawTeamId(team, 0), name, Seeds.Pick(Content.TeamDescriptions, _seed, 24, team), locale,
            Seeds.Unit(_seed, 25, team) < 0.3, requiredLevel, badge, members, home.Code);
    }
}
