/*
 * Checks the player's public data without starting a game: the text pairs it is stored as, the
 * picture derived from a name, and the generated names. Pairs go out through `ToDictionary` and
 * come back through the constructor or `From`.
 */
using Core.Services.Events;
using Kelbrine.Services;
using Newtonsoft.Json;

namespace Kelbrine.Data.Tests;

public sealed class PlayerMetadataTests
{
    [Fact]
    public void PairsAreReadBackAsTheyWereWrittenAndBadOnesAsDefaults()
    {
        // Whole seconds in UTC, because the written form has no fraction, and one would be lost on
        // the way back.
        var date = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var metadata = new PlayerMetadata
        {
            FacebookId = "42",
            SelectedProfilePicture = ProfilePictureKey.Facebook,
            Trophies = 3,
            AccountCreationDate = date,
            TrophiesExpirationDate = date,
            PremiumEndDateTime = date,
        };
        var pairs = metadata.ToDictionary();
        Assert.Equal(("42", "2024-05-01 12:00:00Z"), (pairs["FbId"], pairs["BattlePassPremiumEndDate"]));
        Assert.Equal(JsonConvert.SerializeObject(metadata), JsonConvert.SerializeObject(new PlayerMetadata(pairs)));

        // A malformed number, a negative count and an unknown picture each fall back to the
        // default, without an exception.
        var bad =
            PlayerMetadata.From([Pair("ActiveLevel", "12x"), Pair("HelpsGiven", "-1"), Pair("SelectedProfilePicture", "dog")]);
        Assert.Equal(new PlayerMetadata().ToDictionary(), bad.ToDictionary());

        static Metadata Pair(string key, string value) => new() { Key = key, Value = value };
    }

    /// <summary>
    /// .NET seeds `string.GetHashCode` anew in each process, so the exact numbers are pinned here
    /// to keep the hash equal everywhere.
    /// </summary>
    [Theory]
    [InlineData("", 371857150, ProfilePictureKey.Dog)]
    [InlineData("abc", 1099313834, ProfilePictureKey.Hedgehog)]
    public void EveryDeviceGivesANameTheSamePicture(string name, int hash, ProfilePictureKey picture) =>
        Assert.Equal((hash, picture), (name.GetStableHash(), ProfilePictureUtils.GetRandom(hash)));

    [Fact]
    public void GeneratedNamesFitTheNameFieldAndEveryPictureIsDrawn()
    {
        Assert.All(Enumerable.Range(0, 500), _ => Assert.Matches("^[A-Za-z ]{7,15}$", RandomNameGenerator.GenerateRandomName()));
        // Counts only pictures whose drawing exists, so adding one means raising the 11.
        Assert.Equal(
            11, ProfilePictureCollection.BuiltIn.PicturesMap.Values.Count(each => Content.Exists($"art/{each.SpriteAsset}.svg")));
    }
}
