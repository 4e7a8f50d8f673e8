/*
 * Exercises cloud saves and player profiles by running the game, closing it and starting it again,
 * so that what the later run sees has to come from the server or from local files. SignedIn()
 * without a name comes back to the same account each time, while SignedIn("other") plays as
 * somebody else. Fetch and Publish turn the pairs of callbacks into tuples from which a test reads
 * either the answer or the error. Malformed answers come from a scripted server, and the damaged
 * local profile is tried without a server.
 */
namespace Quorvane.Platform.Tests;

public sealed class CloudSaveTests : PlatformTest
{
    [Fact]
    public void ADocumentComesBackAtTheNextStartForItsOwnAccountOnly()
    {
        long stored;
        using (var run = SignedIn())
        {
            Assert.Equal(404, Fetch(run).Error?.ErrorCode);
            // The time given on publishing is kept, so that the later fetch must return the time
            // of storing and not the time of reading.
            stored = Publish(run, new Progress(7, "Zoë")).Answer!.TimestampInMilliseconds;
        }

        using (var other = SignedIn("other"))
        {
            Assert.Equal(404, Fetch(other).Error?.ErrorCode);
        }

        using var next = SignedIn();
        var document = Fetch(next).Document!;
        // Progress is a record, so the tuples compare by value, and the non-ASCII name also has to
        // survive the round trip.
        Assert.Equal((new Progress(7, "Zoë"), stored), (document.Data, document.TimestampInMilliseconds));
    }

    [Theory]
    [InlineData(200, "<html>")]
    [InlineData(200, "")]
    [InlineData(200, "null")]
    [InlineData(200, "{\"document\":{\"data\":null}}")]
    [InlineData(200, "{\"document\":{\"data\":{\"Level\":\"many\"}}}")]
    [InlineData(500, "{}")]
    public void AnAnswerThatMakesNoSenseIsNeverTakenForAMissingOrAStoredDocument(int status, string body)
    {
        Scripted.Answer = (status, body);
        using var run = Quiet();

        // The status itself becomes the error code: an unusable body sent with 200 gives an error
        // of 200. A caller that reads 404 as "nothing saved yet" therefore can't mistake such an
        // answer for an empty slot and overwrite a save.
        Assert.Equal(status, Fetch(run).Error?.ErrorCode);
        Assert.Equal(status, Publish(run, new Progress(1, "")).Error?.ErrorCode);
    }

    [Fact]
    public void PublishedProfilesAreReadByOthersAndRememberedWithoutTheirMetadata()
    {
        string author;
        using (var run = SignedIn())
        {
            var profiles = run.Platform.Experimental.PlayerProfileManager;
            Assert.Equal(404, run.Await<IPlayerProfile, IPlatformError>(profiles.FetchPlayerProfile).Error?.ErrorCode);

            var profile = new PlayerProfile { Name = "Ada", AccountID = "somebody else", Metadata = new() { ["Team"] = "Owls" } };
            run.Await<IPlayerProfile, IPlatformError>((done, failed) => profiles.PublishPlayerProfile(profile, done, failed));
            author = run.AccountId;
        }

        using (var reader = SignedIn("other"))
        {
            var (found, _) = reader.Await<Dictionary<string, IPlayerProfile>, IPlatformError>((done, failed) =>
                reader.Platform.Experimental.PlayerProfileManager.FetchPublicPlayerProfiles(
                    [author, reader.AccountId], done, failed));
            // The reader has published nothing, so its own id is left out without an error. The
            // profile carries the author's real id, not the "somebody else" it was published with.
            var profile = Assert.Single(found!).Value;
            Assert.Equal((author, "Owls"), (profile.AccountID, profile.Metadata!["Team"]));
        }

        using var next = SignedIn();
        // Nothing is fetched in this run, so the name comes from the copy kept locally, which
        // leaves the metadata out.
        Assert.True(next.Platform.Experimental.PlayerProfileManager.PlayerProfile is { Name: "Ada", Metadata: null });
    }

    [Fact]
    public void AFetchOfMoreProfilesThanOneRequestTakesAsksInPartsAndKeepsTheOrderOnceEach()
    {
        using var run = SignedIn();
        // 7919 shares no factor with 1001, so the products modulo 1001 hit each number from 0 to
        // 1000 once, in mixed order: 0, 912, 823 and so on. An implementation that sorts the ids
        // would be noticed.
        var wanted = Enumerable.Range(0, 1001).Select(index => $"sim-{(index * 7919 % 1001):D6}").ToList();
        // That makes 1006 ids: 1001 different ones, four repeats and one that nobody has.
        string[] asked = [.. wanted, .. wanted[..3], "nobody-at-all", wanted[500]];

        var (found, error) = run.Await<Dictionary<string, IPlayerProfile>, IPlatformError>((done, failed) =>
            run.Platform.Experimental.PlayerProfileManager.FetchPublicPlayerProfiles(asked, done, failed));

        Assert.Null(error);
        // This compares in sequence, relying on a dictionary to list its keys as they were added
        // while none is removed.
        Assert.Equal(wanted, found!.Keys);
        Assert.All(found, pair => Assert.Equal(pair.Key, pair.Value.AccountID));
    }

    [Fact]
    public void ABrokenLocalProfileDoesNotStopTheBuild()
    {
        using var run = Start(NoServer);
        // The cut-off JSON has to be in place before Build, which is when the local profile is
        // read.
        Preferences.SetString($"{Path.Combine(run.Host.DataFolder, "Production-Data")}-playerProfile", "{\"name\":");

        Assert.Null(run.Build(signIn: false).Experimental.PlayerProfileManager.PlayerProfile);
        Assert.True(run.HasLogged("unreadable local copy"));
    }

    /// <summary>
    /// Fetch and Publish must name the same document, or a test would look for its save in another
    /// slot.
    /// </summary>
    private static (ICloudSaveDocument<Progress>? Document, IPlatformCloudSaveError? Error) Fetch(GameRun run) =>
        run.Await<ICloudSaveDocument<Progress>?, IPlatformCloudSaveError>(
            (done, failed) => run.Platform.Experimental.CloudSave.FetchDocument("Save", done, failed));

    private static (ICloudPublishDocumentResponse<Progress>? Answer, IPlatformCloudSaveError? Error) Publish(
        GameRun run, Progress save) =>
        run.Await<ICloudPublishDocumentResponse<Progress>, IPlatformCloudSaveError>(
            (done, failed) => run.Platform.Experimental.CloudSave.PublishDocument("Save", save, done, failed));

    private sealed record Progress(int Level, string Name);
}
