/*
 * Taps on the life and gift buttons are sent to the teams manager, and what they earn is paid out
 * as coins that fly to the header. After each wait the view and the tapped line are checked again;
 * if one is gone, the reward is submitted at once instead of flying. AnimateCoinsReward opens the
 * coins panel, starts the flight and submits the reward in the landing callback, which also closes
 * the panel. The panel's flags let overlapping rewards share one opening.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

// Lives asked for and sent, gifts claimed, and the coins that fly to the header for them.
public sealed partial class MyTeamView
{
    public void SendLifeRequest()
    {
        // The last check shows a toast when lives are full, so it runs only after the silent ones
        // have passed.
        if (!_teamsManager.IsReady() || !_teamsManager.IsInTeam || _ignoreSendLifeRequest || HasAlreadyMaxLifeRequests())
        {
            return;
        }

        // Blocks further taps until RequestLife has its answer, whatever that is.
        _ignoreSendLifeRequest = true;
        RequestLife().Forget();
    }

    public async Task RequestLifeItemButtonClicked(RequestLifeItem line)
    {
        if (_isDisposed || !this.IsAlive() || !line.IsAlive())
        {
            return;
        }

        try
        {
            // Ends the call when the view or the line is destroyed, whichever happens first.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken, line.DestroyToken);
            var token = linked.Token;
            var requestId = line.GetRequestId();
            var (response, reward) = await _teamsManager.ReplyToLifeRequest(requestId, token);
            if (_isDisposed || !this.IsAlive() || !line.IsAlive())
            {
                // The reward is the player's already: without its flight it reaches the balance at once.
                SubmitWithoutFlight(reward);
                return;
            }

            switch (response?.Status)
            {
                // The request can no longer be served, so its button goes inactive while the line
                // itself stays.
                case Core.Services.Teams.SendLiveStatus.SlStatusFail or Core.Services.Teams.SendLiveStatus.SlStatusExpired:
                    line.SetButtonActive(false);
                    break;
                case Core.Services.Teams.SendLiveStatus.SlOk:
                    line.SetButtonActive(true);
                    // Awaited before the line is removed, since the flight starts at a point on
                    // it.
                    await AnimateCoinsReward(line.FlyTweenPoint, token, reward, null);
                    ChatController.DisappearLifeRequestWhereRequestIdIs(requestId);
                    break;
            }
        }
        catch (NullReferenceException exception)
        {
            Logger.Warn($"Error while sending life: {exception}");
        }
    }

    public void DisabledRequestLifeItemButtonClicked(RequestLifeItem line) =>
        Toast("teams.you.have.already.replied.to.this.request", line.FlyTweenPoint, ToastOffset);

    public async Task TeamGiftClaimButtonClicked(TeamsGiftItem line)
    {
        if (_isDisposed || !this.IsAlive() || !line.IsAlive())
        {
            return;
        }

        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken, line.DestroyToken);
            var token = linked.Token;
            if (line.GetGift() is not { } gift)
            {
                return;
            }

            var answer = await _teamsManager.SendClaimGift(gift, line.GetReward(), token);
            var (response, reward) = (answer?.Response, answer?.Token);
            if (_isDisposed || !this.IsAlive() || !line.IsAlive() || response is null)
            {
                // A null response also ends here; a reward that came with it is still paid out.
                SubmitWithoutFlight(reward);
                return;
            }

            line.SetButtonActive(false);
            if (response.Ok)
            {
                // The line stops being claimable when the coins land, not when the answer arrives.
                await AnimateCoinsReward(line.FlyTweenPoint, token, reward, () => line.SetClaimable(false));
            }
            else
            {
                Toast("teams.failed.to.claim.gift", line.FlyTweenPoint, ToastOffset);
            }
        }
        catch (NullReferenceException exception)
        {
            Logger.Warn($"Error while claiming gift: {exception}");
        }
    }

    /// <summary>
    /// Answers by the number of free lives and, when it is true, has already told the player why.
    /// </summary>
    public bool HasAlreadyMaxLifeRequests()
    {
        if (_teamsManager.GetFreeLifeCount() < MaxKeptLives)
        {
            return false;
        }

        Toast("teams.you.have.already.x.lives", LifeRequestSendButton, new Vector2(-4, 1), FullLivesShown);
        return true;
    }

    /// <summary>
    /// The first caller opens the panel; a later one waits for that opening to finish instead of
    /// firing the trigger again. Both return with the counter ready as a target.
    /// </summary>
    public async Task ShowCoinsPanel()
    {
        if (_showingCoins)
        {
            await Wait.Until(() => _coinsReady, _disposeCancellationToken);
            return;
        }

        (_showingCoins, _coinsReady) = (true, false);
        TeamsTitleOrCoinsAnimator.SetTrigger(ShowCoinsTrigger);
        await Wait.Seconds(CoinsAppearSeconds, _disposeCancellationToken);
        // Set only after the appearance time has passed, which releases the callers that wait
        // above.
        _coinsReady = true;
    }

    /// <summary>
    /// Does nothing if the panel is not open. The open flags drop before the delay, so a second
    /// call meanwhile returns at once and the trigger is not fired twice.
    /// </summary>
    public async Task HideCoinsPanel()
    {
        if (!_showingCoins)
        {
            return;
        }

        (_hidingCoins, _showingCoins, _coinsReady) = (true, false, false);
        try
        {
            await Wait.Seconds(CoinsHideDelaySeconds, _disposeCancellationToken);
            TeamsTitleOrCoinsAnimator.SetTrigger(HideCoinsTrigger);
        }
        finally
        {
            // Cleared even if the wait is cancelled, so the view does not stay marked as hiding.
            _hidingCoins = false;
        }
    }

    public async Task AnimateCoinsReward(Node target, CancellationToken token, InventoryTransactionToken? reward, Action? onComplete)
    {
        _animateCoinInProgress = true;
        try
        {
            await ShowCoinsPanel();
            // The panel took time to appear, and the positions of the target and the counter can
            // only be read from live nodes.
            if (_isDisposed || !this.IsAlive() || !target.IsAlive())
            {
                SubmitWithoutFlight(reward);
                return;
            }

            var data = new CoinFlyTweenData(
                target.GetWorldCenter(),
                CoinTarget.GetWorldCenter(),
                reward?.Data.ResourceData ?? new ResourceData(ResourceType.Coin, 0),
                null,
                true,
                () =>
                {
                    // The payout comes first and does not depend on the token. With a cancelled
                    // token the hit, the closing of the panel and the caller's follow-up are
                    // skipped.
                    SubmitWithoutFlight(reward);
                    if (token.IsCancellationRequested)
                    {
                        return;
                    }

                    CoinHitAnimation.Play(_coinHit);
                    HideCoinsPanel().Forget();
                    onComplete?.Invoke();
                });
            await _flyTweenManager.FlyTween(data, token);
        }
        finally
        {
            _animateCoinInProgress = false;
        }
    }

    /// <summary>
    /// Sends the request and, on failure, lets the full-lives check explain itself; if lives are
    /// not full, no toast appears.
    /// </summary>
    private async Task RequestLife()
    {
        try
        {
            var response = await _teamsManager.SendRequestLifeToMembers(_disposeCancellationToken);
            if (response?.Status == Core.Services.Teams.RequestLiveStatus.RlStatusFail)
            {
                // Full lives is the likely reason; its toast says so.
                HasAlreadyMaxLifeRequests();
            }
        }
        finally
        {
            // Whatever the answer, the next tap may ask again once the cool-down allows it.
            _ignoreSendLifeRequest = false;
        }
    }

    /// <summary>
    /// Accepts null for an answer without a reward, so callers need no check of their own.
    /// </summary>
    private void SubmitWithoutFlight(InventoryTransactionToken? reward)
    {
        if (reward is not null)
        {
            _inventoryManager.Submit(reward);
        }
    }
}
