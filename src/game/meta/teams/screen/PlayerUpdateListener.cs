/*
 * Subscribes to three broker events in Setup and copies what they carry into the row's texts,
 * badge and context. Each target may be null, and an update skips what the row lacks. OnDestroy
 * ends the subscriptions and cancels a badge still loading.
 */
using Kelbrine.Data;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// Keeps the player's own row of a list current while it is shown: a new name, new public values, and a new team with
/// its name and badge, where the row shows one.
/// </summary>
public sealed class PlayerUpdateListener(
    KBRText? playerName, KBRText? teamName, Node? teamRoot, TeamBadgeComponent? teamBadge, LeaderboardContext? context) : Component
{
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private TeamsCollection? _teamsCollection;
    private DisposableBag? _messageSubscriptions;

    /// <param name="teamsCollection">Without it the row's team area is left alone.</param>
    public void Setup(TeamsCollection? teamsCollection)
    {
        _teamsCollection = teamsCollection;
        // Setup may run again on the same row; dropping the old subscriptions first keeps each
        // event from being handled twice.
        _messageSubscriptions?.Dispose();
        _messageSubscriptions = new DisposableBag();
        _messageSubscriptions.Add(Broker.Subscribe<PlayerNameChangedEvent>(message => OnPlayerNameChanged(message.PlayerName)));
        _messageSubscriptions.Add(Broker.Subscribe<PlayerMetadataChanged>(message => OnPlayerMetadataChanged(message.PlayerMetadata)));
        _messageSubscriptions.Add(Broker.Subscribe<TeamsUpdated>(OnTeamsChanged));
    }

    public void OnPlayerNameChanged(string name) => playerName?.SetPlayerText(name);

    public void OnPlayerMetadataChanged(IPlayerMetadata metadata) => context?.ContextHandler?.SetPlayerMetadata(metadata, true);

    public void OnTeamsChanged(TeamsUpdated message)
    {
        // Without a context handler the team texts are left alone as well.
        if (context?.ContextHandler is not { } handler)
        {
            return;
        }

        handler.SetTeam(message.Team, true);
        if (_teamsCollection is null || teamName is null || teamRoot is null || teamBadge is null)
        {
            return;
        }

        // A blank team id means that the player has no team: the area is hidden and the context's
        // team is reset to the default.
        if (!string.IsNullOrWhiteSpace(message.Team.Id))
        {
            teamRoot.Active = true;
            teamBadge.SetData(
                    new TeamsMetaData(message.Team.Metadata ?? new Dictionary<string, string?>()), _teamsCollection, _cancellationTokenSource.Token)
                .Forget();
            teamName.SetPlayerTextCut(message.Team.Name, teamName.SmallestScale);
        }
        else
        {
            teamRoot.Active = false;
            handler.SetTeam(default, true);
            teamName.SetPlayerText(string.Empty);
        }
    }

    protected override void OnDestroy()
    {
        // Subscriptions end first, since a team event arriving later would read Token from a
        // disposed source, which throws.
        _messageSubscriptions?.Dispose();
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }
}
