/*
 * Plays remote downloads in a booted game, with ScriptedDelivery deciding how long they take and
 * how many fail. The driver boots in its field initializer, before the constructor gives the
 * registry the scripted delivery and fetches the manager. Direct requests are judged by their bool
 * result and the popups left open, the queue by the order in ScriptedDelivery.Downloaded.
 */
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class RemoteAssetTests : IDisposable
{
    private readonly GameDriver _driver = new GameDriver().Boot();
    private readonly ScriptedDelivery _delivery = new("first", "second") { Seconds = 2 };
    private readonly RemoteAssetManager _assets;

    public RemoteAssetTests() => (AssetRegistry.Instance.Delivery, _assets) = (_delivery, _driver.Get<RemoteAssetManager>());

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void The_progress_popup_follows_the_download_and_closes_itself_once()
    {
        var (request, closings) = (Request(insists: false, withPopup: true), 0);
        // The delivery reports 0.3 of its 40,000,000 bytes before it waits, which the popup shows
        // as 12 MB.
        _driver.Until("12 MB/40 MB");
        _driver.Get<PopupManager>().GetPopup<RemoteAssetDownloadPopup>()!.ClosedItself += () => closings++;

        Assert.True(_driver.Host.Run(request));
        // A second more of game time would bring out a second closing.
        _driver.Host.Advance(1);

        Assert.Equal(1, closings);
        Assert.Empty(Dump.Popups(_driver));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_download_can_always_be_left(bool insists)
    {
        _delivery.Failures = int.MaxValue;
        var request = Request(insists, withPopup: true);

        _driver.Play("until CloseButton\ntap CloseButton");

        Assert.False(_driver.Host.Run(request));
    }

    [Fact]
    public void Offline_a_request_gives_up_at_once_unless_it_insists_and_then_it_waits_and_tries_until_it_succeeds()
    {
        _driver.Host.IsOffline = true;
        _driver.Host.Advance(2);
        Assert.False(_driver.Host.Run(Request(insists: false)));
        Assert.Empty(Dump.Popups(_driver));

        // The first two downloads that reach the delivery throw, so a true result takes a third.
        _delivery.Failures = 2;
        var request = Request(insists: true);
        _driver.Until(nameof(CheckYourConnectionPopup));
        _driver.Host.IsOffline = false;

        Assert.True(_driver.Host.Run(request));
        Assert.Empty(Dump.Popups(_driver));
    }

    [Fact]
    public void The_queue_waits_for_the_main_menu_and_tries_a_failed_asset_again_after_the_others()
    {
        _delivery.Failures = 1;
        Array.ForEach(["first", "second", "first"], asset => _driver.Host.Run(_assets.EnqueueRemoteAsset(asset, default)));
        // Three attempts of two seconds would fit into this time, so an empty list means that the
        // queue has not begun.
        _driver.Host.Advance(8);
        Assert.Empty(_delivery.Downloaded);

        Broker.Publish(new SceneChangeCompleted(ILoadingManager.SceneLevelScene, ILoadingManager.SceneMain));
        _driver.Host.Advance(10);

        // "first" fails once and goes behind "second"; having queued it twice adds no further
        // download.
        Assert.Equal(["second", "first"], _delivery.Downloaded);
    }

    private Task<bool> Request(bool insists, bool withPopup = false) =>
        _assets.RequestRemoteAsset("first", insists, default, popupManager: withPopup ? _driver.Get<PopupManager>() : null);
}
