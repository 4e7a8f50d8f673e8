/*
 * Plays the level named by three stored preferences: a collection address, an index and a test
 * group. Activation waits for the managers and then calls LoadLevel, which reads the preferences
 * afresh on each load. It hands the chosen level to the warm-up and the level exchange, from which
 * StartSession takes it. Previous and next are therefore plain restarts, preceded by an event
 * whose handler can change the preferences.
 */
using Autofac;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Plays the level that a design tool has chosen, without costs or rewards.</summary>
public sealed class PlayTest(IComponentContext resolver) : SessionScene(nameof(PlayTest), resolver)
{
    public const string LastLoadedLevelCollectionPathKey = "LEVEL_EDITOR_RECORDED_COLLECTION";
    /// <summary>
    /// Counts from zero, while level numbers count from one: a stored 11 plays level 12.
    /// </summary>
    public const string LastLoadedLevelCollectionIndexKey = "LEVEL_EDITOR_RECORDED_COLLECTION_INDEX";
    public const string LastLoadedLevelTestGroupKey = "LEVEL_EDITOR_RECORDED_TEST_GROUP";
    private const int PreloadedObjectsPerFrame = 3;

    /// <summary>Raised before the restart, for the tool to record another choice.</summary>
    public event Action? NextLevelClicked;

    public event Action? PreviousLevelClicked;

    /// <summary>
    /// Raised after each load that gets its session running, restarts included; a cancelled or
    /// failed load throws before it.
    /// </summary>
    public event Action? SessionStarted;

    public override async Task Activate(CancellationToken cancellation)
    {
        await base.Activate(cancellation);
        LoadingPanel.Show(cancellation).Forget();
        await Wait.NextFrame(cancellation);
        Resolver.ResolveOptional<IConsentManager>()?.SetConsent();
        var managers = Resolver.Resolve<IReadOnlyList<IManager>>();
        // A terminal state need not be a ready one, so the check below still looks for core
        // managers that failed. Other managers may fail without stopping the test.
        await Wait.Until(managers.AreAllTerminalState, cancellation);
        if (managers.Where(manager => manager.IsCore && !manager.ManagerState.IsReady()).ToList() is [_, ..] failed)
        {
            throw new InvalidOperationException(
                $"Core manager(s) are not ready. {string.Join(", ", failed.Select(manager => manager.GetType().Name))}");
        }

        Resolver.ResolveOptional<IMetadataManager>()?.IncreaseLoadingCompleted();
        await LoadLevel(cancellation, isRestart: false);
        LoadingPanel.Hide();
    }

    public override async Task LoadLevel(CancellationToken cancellationToken, bool isRestart)
    {
        // StartSession ends the old session too, but only after the collection has loaded. Ending
        // it here stops play and cancels a waiting load before the first await.
        EndSession();
        var address = Preferences.GetString(LastLoadedLevelCollectionPathKey, RemoteAssetConfigs.DefaultLevelCollectionAddress);
        var collection = await AddressableWrapper.LoadAssetAsync<LevelCollection>(address, cancellationToken)
            ?? throw new InvalidOperationException($"The level collection {address} could not be loaded.");
        // A test group without its own entry for this number gets the usual level, because the
        // fallback is on.
        var level = collection.GetLevelMetadata(
            Preferences.GetInt(LastLoadedLevelCollectionIndexKey) + 1,
            Preferences.GetString(LastLoadedLevelTestGroupKey, LevelCollection.DefaultGroupName),
            fallbackToDefault: true)!;
        AddressableWrapper.ReleaseInstance(collection);

        var input = LevelInputData.Plain(level, collection.Name);
        WarmUp.PreloadLevelShader(cancellationToken, PreloadedObjectsPerFrame).Forget();
        // Not awaited here: StartSession finishes the remaining warm-up jobs itself before it asks
        // for the level data.
        WarmUp.InitializeLevelItemPools(level, cancellationToken, levelMightBeChanged: true).Forget();
        LevelExchange.SetActiveLevelInfo(input.LevelInfo);
        LevelExchange.SetInputData(input);
        await StartSession(playtest: true, isRestart, cancellationToken);
        SessionStarted?.Invoke();
    }

    /// <summary>There is no menu to go back to.</summary>
    public override void GoToMainMenu(bool isFail)
    {
    }

    public override void DebugRestart() => Restart(isFail: false);

    public override void DebugPreviousLevel()
    {
        PreviousLevelClicked?.Invoke();
        Restart(isFail: false);
    }

    public override void DebugNextLevel()
    {
        NextLevelClicked?.Invoke();
        Restart(isFail: false);
    }
}
