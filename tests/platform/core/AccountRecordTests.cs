/*
 * Parsing, status-code and deserialization checks on the account value types, with no platform
 * started. Each test feeds raw input (a provider name, a bare enum number, a JSON string) straight
 * to the type and compares the outcome.
 */
using Newtonsoft.Json;

namespace Quorvane.Platform.Tests;

public sealed class AccountRecordTests
{
    [Theory]
    [InlineData("facebook", ProviderType.Facebook)]
    [InlineData("FaceBook", ProviderType.Facebook)]
    [InlineData("appleid", ProviderType.SignInWithApple)]
    [InlineData("signinwithapple", ProviderType.SignInWithApple)]
    [InlineData("googleplay", ProviderType.GooglePlayGames)]
    [InlineData("GooglePlayGames", ProviderType.GooglePlayGames)]
    [InlineData("dummyemail", ProviderType.Dummy)]
    [InlineData("deviceid", ProviderType.DeviceId)]
    [InlineData("test", ProviderType.Test)]
    [InlineData("myspace", null)]
    [InlineData("2", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ProviderNamesAreReadInAnyCaseAndOnlyAsNames(string? name, ProviderType? type)
    {
        Assert.Equal(type, ProviderTypes.From(name));
        if (type is { } known)
        {
            // The canonical name has to parse back, so a type with two accepted spellings, such as
            // appleid and signinwithapple, still round-trips to one value.
            Assert.Equal(known, ProviderTypes.From(known.ToCanonicalString()));
        }
    }

    [Fact]
    public void FailuresAreCountedUnderTheirOwnCodes()
    {
        // The codes don't follow the enum's order: 0 gives 1003 while 2 gives 1001. The number 3
        // stands for a value with no code of its own and yields -1.
        Assert.Equal(
            [1003, 1002, 1001, -1],
            new[] { 0, 1, 2, 3 }.Select(value => ((AccountRecoveryErrorType)value).ToStatusCode()));
        Assert.Equal(
            [1102, 1101, 1103, -1],
            new[] { 0, 1, 2, 3 }.Select(value => ((AccountAssociationErrorType)value).ToStatusCode()));
    }

    [Theory]
    [InlineData("""{"id":"a","securityToken":"s3cret"}""")]
    [InlineData("""{"id":"a","securityToken":"s3cret","accountData":null}""")]
    public void AStoredAccountWithoutItsDataStillHasSomeAndNeverShowsItsToken(string json)
    {
        // A missing accountData leaves whatever the constructor set, while an explicit null would
        // be assigned over it by Json.NET, so the two inputs exercise different paths.
        var account = JsonConvert.DeserializeObject<PlayerAccount>(json)!;

        Assert.NotNull(account.AccountData);
        Assert.DoesNotContain("s3cret", account.ToString());
    }
}
