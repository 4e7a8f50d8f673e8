/*
 * Runs a friend search from the typed id to the rows of the friends scroller. A press reads the
 * field, then SearchFriendsWithIdAsync locks button input, empties the old results, lets
 * ValidateRequest refuse the id, and only then asks FriendsManager. The outcome goes into the
 * scroller as a player row or a message, between PrepareChange and CompleteChange. Sharing the
 * player's own id uses the same input lock and loader.
 */
using Kelbrine.Foundation;
using Kelbrine.Meta.Friends;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>Checks an id before it is searched, searches it, and shares the player's own.</summary>
public sealed class SearchFriendsDelegate(
    NewFriendsScrollerController friendsScrollerController,
    ConnectionManager connectionManager,
    PlatformManager platformManager,
    FriendsManager friendsManager,
    TextTweenManager textTweenManager,
    CancellationToken cancellationToken)
{
    public const string InputLock = "FriendsLeaderboard.Search";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("SearchFriendsDelegate");

    public string? MyPlayerId => platformManager.AccountId;

    public TextTweenManager TextTweenManager => textTweenManager;

    public void SetupInput(KBRInputText input) =>
        input.Initialize(Localizer.Localize("search").Text, 0, 36, InputLineType.SingleLine, InputContentType.Standard, null, hideMobileInput: false);

    public void SearchPressed(KBRInputText input)
    {
        // The id is taken before Reset empties the field, because the search goes on after this
        // call has returned.
        var id = input.Text.Trim();
        SearchFriendsWithIdAsync(id, cancellationToken).Forget();
        input.Reset();
    }

    public void ClearSearchPressed(KBRInputText input)
    {
        friendsScrollerController.PrepareChange();
        friendsScrollerController.ClearSearchResults(input);
        friendsScrollerController.CompleteChange();
    }

    public async Task SearchFriendsWithIdAsync(string id, CancellationToken token)
    {
        KBRButton.DisableInput(InputLock);
        try
        {
            friendsScrollerController.PrepareChange();
            friendsScrollerController.ClearSearchResults(null);
            // A refusal returns from inside the try, so the finally still unlocks input and
            // completes the change begun above.
            if (ValidateRequest(id) is { } refusal)
            {
                friendsScrollerController.InsertMessage(refusal.GetLocalizationKey());
                return;
            }

            friendsScrollerController.SetLoaderState(true);
            var result = await friendsManager.SearchFriends(id, token);
            if (result is { Result: FriendsSearchResultType.Found, PlayerData: { } player })
            {
                friendsScrollerController.InsertSearchResult(player);
            }
            else
            {
                friendsScrollerController.InsertMessage(result.Result.GetLocalizationKey());
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // Cancellation is not logged: the filter lets OperationCanceledException pass to the
            // caller once the finally has run.
            Logger.Error("Exception while searching friends: " + error.Message);
        }
        finally
        {
            KBRButton.EnableInput(InputLock);
            friendsScrollerController.CompleteChange();
            friendsScrollerController.SetLoaderState(false);
        }
    }

    /// <summary>Why an id is not searched, or null when it may be.</summary>
    public FriendsSearchResultType? ValidateRequest(string id)
    {
        // The order decides which refusal is shown: the player's own id gives OwnIdUsed even
        // without a connection, and a pending request is reported before an existing friendship.
        if (id == platformManager.AccountId)
        {
            return FriendsSearchResultType.OwnIdUsed;
        }

        if (!connectionManager.IsConnected())
        {
            return FriendsSearchResultType.NoConnection;
        }

        if (friendsManager.FriendshipRequestSent(id) || friendsManager.FriendshipRequestReceived(id))
        {
            return FriendsSearchResultType.PendingRequest;
        }

        return friendsManager.PlayerIsFriend(id) ? FriendsSearchResultType.FriendAlreadyRegistered : null;
    }

    /// <summary>
    /// Nothing is caught here, so a failed share reaches the caller after the finally has unlocked
    /// the buttons and hidden the loader.
    /// </summary>
    public async Task ShareMyPlayerIdAsync()
    {
        var id = platformManager.AccountId ?? "";
        friendsScrollerController.SetLoaderState(true);
        KBRButton.DisableInput(InputLock);
        try
        {
            await friendsManager.SharePlayerId("SearchFriendsDelegate", id, cancellationToken);
        }
        finally
        {
            KBRButton.EnableInput(InputLock);
            friendsScrollerController.SetLoaderState(false);
        }
    }
}
