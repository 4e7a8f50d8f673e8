using Core.Services;
using Core.Services.Events;
using Core.Services.Friends;
using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Google.Protobuf;
using Protos;

namespace Kelbrine.Server.Tests;

public sealed class WireFormTests
{
    [Fact]
    public void MessagesKeepTheirBytes()
    {
        var partial = new Result { Status = OperationStatus.PartialCompleted, Message = "m" };
        (IMessage Message, string Hex)[] cases =
        [
            (new AuthenticateArgs { SecurityToken = "b", AdditionalArgs = ByteString.CopyFrom(7) }, "1201621A0107"),
            (new AuthenticateResponse { Time = 5 }, "1805"),
            (new PingRequest { TimeRequested = 5 }, "0805"),
            (new ConsumeEnvelopesRequest { TokensToCommit = { "x", "yz" } }, "0A01780A02797A"),
            (new ConsumeEnvelopesResponse { Result = partial, NumberOfCommitsApplied = 3 }, "0A05080112016D1003"),
            (new PendingReferralsResponse { PendingReferrals = { new PendingReferral { Id = "a" } } }, "0A030A0161"),
            (new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk }, "0802"),
            (new ScoreRequestV2 { EventType = EventType.TeamBattleInner, DependantLeaderboardId = "d" }, "2808520164"),
            (new TeamMessage { GiftType = "g", Claimable = true, Nick = "n" }, "820101678801019201016E"),
            (new TeamMessage { Bag = { ["k"] = "v" }, ExpiresAt = new() }, "9A01060A016B120176A20100"),
        ];

        Assert.All(cases, each => Assert.Equal(each.Hex, Convert.ToHexString(each.Message.ToByteArray())));
    }

    [Fact]
    public void JsonNamesKeepTheirCapitals() => Assert.Equal(
        """{ "UserId": "u", "teamId": "t" }""", new RankUpdateRequest { UserId = "u", TeamId = "t" }.ToString());

    [Fact]
    public void EveryRouteHasATextOfItsOwn()
    {
        Assert.Equal(44, Enum.GetValues<Route>().Select(Routes.AsString).Distinct().Count());
        Assert.Equal("metagame.eventsHandler.setScoreV2", ((Route)0).AsString());
        Assert.Equal("metagame.inboxHandler.save", ((Route)25).AsString());
        Assert.Equal("metagame.teamsHandler.canClaimOwnership", ((Route)43).AsString());
        Assert.Throws<ArgumentOutOfRangeException>("route", () => ((Route)44).AsString());
    }
}
