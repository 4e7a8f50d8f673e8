/*
 * Celebrates a won level and leads the player out of it. WinPopup fills the view with the level
 * and the coins won, then starts Celebrate, which plays the star, the confetti and the coin count
 * as one timed sequence. Each exit goes through CloseAnd, which closes the popup before the
 * session scene moves on. A play test swaps the way to the menu for the debug buttons.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A level has been won, and its celebration is over.</summary>
public sealed class WinPopupData(SessionScene sessionScene, bool isTestEnvironment) : PopupData("WinPopup")
{
    public SessionScene SessionScene { get; } = sessionScene;
    public bool IsTestEnvironment { get; } = isTestEnvironment;
}

/// <summary>The star that was won lands between the dancing pets, and the coins count up.</summary>
public sealed class WinPopupView : LevelPopupView
{
    /// <summary>
    /// Seconds until the star is down; the later beats of Celebrate are placed relative to it.
    /// </summary>
    private const float LandingTime = 0.55f;

    private readonly Counter _coins = new(ResourceType.Coin.IconKey(), 240);
    private readonly ParticleEmitter _confetti = Flourishes.Confetti();
    private readonly Sprite _rays = Pictures.Rays(560);
    private readonly Row _debugButtons = new(24);

    public Sprite StarTransform { get; } = Pictures.Resource(ResourceType.Star, 288);
    public TextButton BackToMainMenuButton { get; } = Buttons.Primary("continue").Named("ContinueButton");
    public KBRButton RestartButton { get; } = Buttons.Round("icons/retry").Named("DebugRestartButton");
    public KBRButton NextLevelButton { get; } = Buttons.Round("icons/skip").Named("DebugNextLevelButton");

    public void SetLevelData(ActiveLevelInfo level)
    {
        // Automatic loading is switched off first, so that the display keeps the level passed in
        // here.
        LevelDisplay.AutoLoadLevelData = false;
        LevelDisplay.SetData(level);
    }

    public void SetTestEnvironment(bool isTest)
    {
        // In a play test neither continue nor close is offered, which leaves the debug buttons. In
        // a debug host outside a test, both sets are active.
        BackToMainMenuButton.Active = CloseButton.Active = !isTest;
        _debugButtons.Active = isTest || Host.IsDebug;
    }

    public void Celebrate(int wonCoins)
    {
        // A win without coins hides the counter instead of counting to zero.
        _coins.Active = wonCoins > 0;
        _coins.SetValue(0);
        (StarTransform.Scale, StarTransform.Rotation, StarTransform.Alpha) = (new Vector2(2.6f), 140, 0);
        _rays.PopIn(LandingTime);
        // The star starts to shrink at 0.2 s and takes 0.55 - 0.2 = 0.35 s, so it reaches full
        // size at LandingTime, just as confetti, sound, punch and coin count begin. The count ends
        // at 1.15 s.
        new Sequence()
            .Insert(0.2f, StarTransform.ScaleTo(1, LandingTime - 0.2f).Eased(Ease.InQuad))
            .Join(StarTransform.RotateTo(0, LandingTime))
            .Insert(0.2f, StarTransform.FadeTo(1, 0.15f))
            .Insert(LandingTime, _confetti.Play + (Action)(() => AudioManager.PlayFx(SoundEffects.PlaySfxUIStarBarHit)))
            .Insert(LandingTime, StarTransform.PunchScale(-0.18f, 0.45f))
            .Insert(LandingTime, Tween.To(0, wonCoins, 0.6f, coins => _coins.SetValue((int)MathF.Round(coins))))
            .For(this);
    }

    protected override Node Build() => Frame.With(
        Texts.Gold("popup.win.welldone"),
        new Node("Prize")
        {
            _rays,
            Flourishes.Pet("dog", dog => dog.Dance()).Scaled(0.72f).At(-228, -72),
            Flourishes.Pet("cat", cat => cat.Dance()).Scaled(0.72f).At(228, -72),
            StarTransform,
            Flourishes.Twinkles(400),
            _confetti,
        }.Sized(PopupFrame.ContentWidth, 336),
        _coins,
        BackToMainMenuButton,
        _debugButtons.With(RestartButton, NextLevelButton));

    protected override void Initialize() => AudioManager.PlayFx(SoundEffects.PlayStingerUILevelWin);
}

/// <summary>Congratulates the player, and leads back to the menu, where the rewards arrive.</summary>
public sealed class WinPopup(LevelExchangeManager levelExchange) : Popup<WinPopupView, WinPopupData>
{
    public override async Task Initialize(WinPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        var scene = Data.SessionScene;
        view.BackToMainMenuButton.Clicked += GoBack;
        view.CloseButton.Clicked += GoBack;

        // Outside of a play test the win has already moved the active level on by one.
        view.NextLevelButton.Clicked += () => CloseAnd(Data.IsTestEnvironment ? scene.DebugNextLevel : scene.DebugRestart);
        // If level 12 was won outside a test, level 13 is active by now, so replaying 12 means
        // going to the previous level. In a test the active level has not moved, and a plain
        // restart does it.
        view.RestartButton.Clicked += () => CloseAnd(Data.IsTestEnvironment ? scene.DebugRestart : scene.DebugPreviousLevel);

        view.SetLevelData(scene.Session!.LevelInputData.LevelInfo);
        view.SetTestEnvironment(Data.IsTestEnvironment);
        view.Celebrate(levelExchange.WonCoins);
        AnalyticsManager.SendAction(EventIdConstants.OpenLevelCompletePopup);
    }

    public override void GoBack()
    {
        // Stores the star's width, taken from the view before CloseAnd closes the popup.
        levelExchange.WinPopupStarScale = View.StarTransform.Size.X;
        CloseAnd(() => Data.SessionScene.GoToMainMenu(isFail: false));
    }

    private void CloseAnd(Action next)
    {
        Close();
        next();
    }
}
