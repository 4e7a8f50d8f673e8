using Kelbrine.Foundation;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Social;

/// <summary>The social login changed: signed in (perhaps linked for the first time), or signed out.</summary>
public readonly record struct FacebookStatusChanged(bool LoggingIn, bool AssociatedFirstTime);

/// <summary>The player's friends on the social network, as its graph answers them.</summary>
public sealed class FBFriends
{
    [JsonProperty("data")]
    public List<Datum>? Data { get; set; }

    [JsonProperty("paging")]
    public Paging? Paging { get; set; }

    [JsonProperty("summary")]
    public Summary? Summary { get; set; }
}

/// <summary>Where the graph's list goes on. Only the first page is read.</summary>
public sealed class Paging
{
    [JsonProperty("cursors")]
    public Cursors? Cursors { get; set; }
}

public sealed class Cursors
{
    [JsonProperty("before")]
    public string? Before { get; set; }

    [JsonProperty("after")]
    public string? After { get; set; }
}

/// <summary>How many friends the user has in all.</summary>
public sealed class Summary
{
    [JsonProperty("total_count")]
    public int TotalCount { get; set; }
}
