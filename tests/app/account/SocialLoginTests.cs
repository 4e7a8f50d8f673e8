/*
 * Boots an offline game for each test and drives FacebookManager through the entries that it
 * reads: the access token in the credential store, and the expiry and publish permission in
 * Preferences. The first test varies the expiry and then publishes a sign-out; the second answers
 * the permission dialog through a replacement and watches which dialogs are asked for.
 */
using System.Globalization;
using Kelbrine.Foundation;
using Kelbrine.Meta.Social;
using Kelbrine.Playtest;
using Quorvane.Platform.Native;
using FbKeys = Kelbrine.Meta.Social.FacebookManager.FbKeys;

namespace Kelbrine.App.Tests;

/// <summary>The stored social login, which only the stored entries decide.</summary>
public sealed class SocialLoginTests
{
    [Fact]
    public void The_login_lasts_to_its_stored_expiry_and_a_sign_out_forgets_it()
    {
        using var driver = new GameDriver(new() { Level = 2, IsOffline = true, SkipsTutorials = true }).Boot();
        var social = driver.Get<FacebookManager>();
        // Read once, so that all the expiries below are offsets from the same moment, written in
        // local time.
        var now = driver.Get<IDateTimeProvider>().UtcNow.ToLocalTime();
        driver.Get<ICredentialStore>().Set(FbKeys.AccessToken, "token");

        // Overwrites the single expiry entry and leaves the token alone, so a changed answer comes
        // from the expiry.
        bool LoggedInUntil(string expiry)
        {
            Preferences.SetString(FbKeys.ExpiresIn, expiry);
            return social.IsLoggedIn();
        }

        // An expiry equal to the captured time still counts as logged in, one second earlier does
        // not, and text that is not a date counts as logged out.
        Assert.Equal(
            [true, true, false, false],
            [
                LoggedInUntil(now.AddDays(1).ToString(FacebookManager.FbExpiresInDateFormat, CultureInfo.InvariantCulture)),
                LoggedInUntil(now.ToString(FacebookManager.FbExpiresInDateFormat, CultureInfo.InvariantCulture)),
                LoggedInUntil(now.AddSeconds(-1).ToString(FacebookManager.FbExpiresInDateFormat, CultureInfo.InvariantCulture)),
                LoggedInUntil("tomorrow"),
            ]);

        // Puts a valid expiry back, since the last case left "tomorrow" there and the check after
        // the sign-out would be false anyway.
        LoggedInUntil(now.AddDays(1).ToString(FacebookManager.FbExpiresInDateFormat, CultureInfo.InvariantCulture));
        // The assertions follow at once, so the token has to be gone by the time Publish returns.
        Broker.Publish(new FacebookStatusChanged(LoggingIn: false, AssociatedFirstTime: false));
        Assert.False(social.IsLoggedIn());
        Assert.Null(driver.Get<ICredentialStore>().Get(FbKeys.AccessToken));
        Assert.Equal("n/a", social.GetFacebookId());
    }

    [Fact]
    public void A_closed_permission_window_is_a_refusal_that_grants_nothing_and_a_granted_one_shares()
    {
        using var driver = new GameDriver(new() { Level = 2, IsOffline = true, SkipsTutorials = true }).Boot();
        var social = driver.Get<FacebookManager>();
        Preferences.SetInt("device.social.signedIn", 1);
        var asked = new List<string>();
        // The replacement dialog captures this variable, not its value, so setting it later
        // changes the answer without a new handler.
        var answer = false;
        Kelbrine.Device.SocialNetworkDialog.Replacement = (question, answered) =>
        {
            asked.Add(question.Kind);
            answered(answer);
        };

        // A refusal ends the call before the share dialog, so "publish" is the only question
        // asked.
        Assert.False(driver.Host.Run(social.ShareLinkWithSDK("https://links.orvasta.localhost/abc", default)));
        Assert.Equal(0, Preferences.GetInt(FbKeys.CanPublish));
        Assert.Equal(["publish"], asked);

        // The refusal is not remembered: the second call asks for "publish" again and then goes on
        // to "share". The list keeps the first call's entry, hence three in all.
        answer = true;
        Assert.True(driver.Host.Run(social.ShareLinkWithSDK("https://links.orvasta.localhost/abc", default)));
        Assert.Equal(1, Preferences.GetInt(FbKeys.CanPublish));
        Assert.Equal(["publish", "publish", "share"], asked);
    }
}
