using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Milestones;
using Kelbrine.Meta.Twist;
using Kelbrine.UI;
using Quorvane.Localization;

namespace Kelbrine.Playtest;

/// <summary>Short cuts to the situations in which the popups around a level come up.</summary>
public static class Situations
{
    private const string Reason = "Playtest";

    extension(GameDriver driver)
    {
        public GameSession PlayedSession => Stage.Root.Find<PlayScene>()!.Session!;

        /// <summary>Waits until a popup is on top and takes taps.</summary>
        public T UntilPopup<T>()
            where T : class
        {
            var popups = driver.Get<PopupManager>();
            driver.Until(() => popups.DisplayedPopups is [.., T and IBasePopup { View.Active: true }], typeof(T).Name);
            return (T)popups.DisplayedPopups[^1];
        }

        public void ShowPopup(PopupData data) => driver.Host.Run(driver.Get<PopupManager>().Open(data, PopupShowActions.HideAll));

        /// <summary>Taps as soon as the target has finished coming in.</summary>
        public void TapWhenReady(string name)
        {
            driver.Until(() => Sight.Named(name).Any(Sight.IsReachable), name);
            driver.Host.Advance(0.4);
            driver.Tap(name);
        }

        public int Balance(ResourceType type) => driver.Get<InventoryManager>().GetValue(type);

        public void SetBalance(ResourceType type, int value) =>
            driver.Get<InventoryManager>().ProcessAtomic(new ResourceData(type, value - driver.Balance(type)), Reason);

        /// <summary>Keeps the welcomes of the milestones, of the twist, of the tournament and of the beat-X race away.</summary>
        public void SkipWelcomes()
        {
            driver.Get<MilestoneEventManager>().HasWelcomePopupEverBeenSeen = true;
            driver.Get<TournamentsManager>().MarkAsWelcomeShowedInThisSession();
            driver.Get<BeatXLevelsManager>().MarkAsWelcomeShowedInThisSession();
            driver.Get<SuperColorTwistManager>().SetWelcomePopupSeen();
            driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        }

        public void UnlockPreLevelBoosters()
        {
            foreach (var booster in PreLevelBooster.All)
            {
                driver.Get<UnlockManager>().Unlock(booster.Kind.ToUnlockEnum());
            }
        }

        public RewardClaimPopupData CommitRewards(params ResourceData[] rewards) => new(
            Localizer.Localize("popup.rewardClaim.title"),
            Localizer.Localize("popup.rewardClaim.chestButton"),
            Localizer.Localize("popup.rewardClaim.button"),
            driver.Get<InventoryManager>().Commit(rewards, Reason));

        /// <summary>Goes from the menu into the active level, with nothing chosen.</summary>
        public void EnterLevel()
        {
            driver.ShowPopup(new PreLevelPopupData());
            driver.Tap("PlayButton");
            driver.UntilPlaying();
        }

        public void UntilPlaying() => driver.Until(
            () => driver.IsSceneSettled
                && Stage.Root.Find<PlayScene>()?.Session is { State: GameState.Playing, InputDisabled.IsLocked: false }
                && !driver.Get<PopupManager>().IsAnyPopUpOpened,
            "a level to play");

        public OutOfMovesPopup RunOutOfMoves()
        {
            driver.PlayedSession.CheatOutOfMoves();
            var popup = driver.UntilPopup<OutOfMovesPopup>();
            driver.Until(() => !KBRButton.IsInputLocked, "the bonus moves");
            return popup;
        }
    }
}

/// <summary>A streak of a given length, for looking at the popups that show one.</summary>
public sealed class SampleStreak(int wins, bool isEnabled = true) : IConsecutiveWinStreak
{
    public bool IsEnabled(int level) => isEnabled;

    public int GetConsecutiveWinCount() => wins;

    public int GetConsecutiveWinCountWithTest() => wins;

    public int GetConsecutiveWinCountBeforeLevelFailed() => wins;

    public bool IsTest() => false;

    public PopupData CreateInfoPopupData() => new ConfirmationTwoPanelPopupData("Streak", "Win in a row.", null, true);
}
