/*
 * Follows a deep link from its making by one player to its opening by another, and checks which
 * incoming addresses are looked up at all. The first test needs its three runs in order: the
 * inviter creates the link, the guest starts from it and signs in, and the inviter then sees the
 * install. The others use the scripted server to inspect the outgoing request or to refuse the
 * creation.
 */
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests;

public sealed class DeepLinkTests : PlatformTest
{
    private const string Domain = "https://links.orvasta.localhost";

    [Fact]
    public void ALinkMadeByOnePlayerHandsItsPayloadToAnotherAndCountsTheInstall()
    {
        DeepLink link;
        string inviter;
        using (var home = SignedIn(configure: WithDeepLink))
        {
            link = home.Host.Run(home.Platform.DeepLink!.GenerateLink("invite", new Invitation("t0"))).Value;
            inviter = home.AccountId;
        }

        using (var guest = Start(RealServer, "guest"))
        {
            // The launch address is set before the build, so the payload is already waiting when
            // the handler subscribes.
            guest.Host.LaunchUrl = link.ShortLink;
            var links = (IDeepLinkServiceInternal)guest.Build(WithDeepLink).DeepLink!;
            Assert.Equal("t0", guest.Await<Invitation>(done => links.Subscribe("invite", done)).Token);
            Assert.Equal("t0", links.GetSessionParameter<Invitation>("invite")?.Token);
            // Reading the stored payload as a type it does not fit gives null instead of throwing.
            Assert.Null(links.GetSessionParameter<int[]>("invite"));

            guest.SignIn();
            // The tracker name carries the short id behind "DPSID-". The attribution is resolved
            // later, so the host runs until it appears.
            links.OnAdjustAttribution(new AdjustAttribution($"DPSID-{link.ShortId}", "tracker"));
            guest.Host.RunUntil(() => links.Attribution is not null);
            Assert.Equal(inviter, links.Attribution?.OriginatingDeepLink.CreatorAccountId);
        }

        using var again = SignedIn(configure: WithDeepLink);
        Assert.Single(
            again.Host.Run(((IDeepLinkServiceInternal)again.Platform.DeepLink!).FetchInstallEvents(link.ShortId)).Value);
    }

    /// <summary>
    /// Only http and https on the own domain count, with the host compared regardless of case. For
    /// /a/b/?x=1#y the query, the fragment and the trailing slash fall away and "b" is left.
    /// Escaped characters stay escaped, so "..%2Faccounts%3Fx" remains one segment and cannot
    /// change the path asked for.
    /// </summary>
    [Theory]
    [InlineData($"{Domain}/a/b/?x=1#y", "/deeplink/b")]
    [InlineData($"{Domain}/..%2Faccounts%3Fx", "/deeplink/..%2Faccounts%3Fx")]
    [InlineData($"{Domain}/", null)]
    [InlineData("https://elsewhere.example/abc", null)]
    [InlineData("not a link", null)]
    [InlineData("javascript://links.orvasta.localhost/%0Aalert(1)/abc", null)]
    [InlineData("ftp://links.orvasta.localhost/abc", null)]
    [InlineData("http://LINKS.Orvasta.localhost/abc", "/deeplink/abc")]
    public void OnlyTheLastSegmentOnOurOwnDomainIsLookedUp(string url, string? target)
    {
        using var run = Quiet(WithDeepLink);
        Application.NotifyLink(url);
        run.Host.Step();

        // A null target means that no request went out, and a second request would make
        // SingleOrDefault throw.
        Assert.Equal(target, Scripted.Requests.SingleOrDefault()?.Target);
    }

    /// <summary>
    /// A 200 whose body lacks the link is as much a failure as a 404.
    /// </summary>
    [Theory]
    [InlineData(404, "")]
    [InlineData(200, "{}")]
    public void ALinkThatWasNotMadeIsAFailure(int status, string body)
    {
        Scripted.Answer = (status, body);
        using var run = Quiet(WithDeepLink);

        var (_, error) =
            run.Await<ShortLink, string>((made, failed) => run.Platform.DeepLink!.GenerateLink("invite", 1, made, failed));
        Assert.StartsWith("Failed to create the deep link: ", error);
    }

    private static void WithDeepLink(QuorvanePlatformBuilder builder) => builder.WithDeepLink();

    private sealed record Invitation(string Token);
}
