/*
 * Pins the form in which protobuf messages and routes cross the wire, so that a changed field
 * number, type, JSON name or route number shows up as a failure. Messages are compared as whole
 * bytes or whole JSON texts, which also catches fields that should have been left out. The
 * remaining tests cover data from a later schema and the text of the routes.
 */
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
    /// <summary>
    /// A field starts with its number times 8 plus its wire type. In "1201621A0107", 12 is field 2
    /// with a length, 01 62 is one byte "b", 1A is field 3, and 01 07 its single byte. From field
    /// 16 on the tag takes two bytes, as in 8201. Zero values are not written, hence the empty text
    /// for Failed, but a message that is set is written even when empty, as in "0A00".
    /// </summary>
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
            (new ConsumeEnvelopesResponse { Result = new() }, "0A00"),
            (new Result { Status = OperationStatus.Failed }, ""),
            (new AckReferralsRequest { Ids = { "a", "b" } }, "0A01610A0162"),
            (new ListenResponseV2 { Ok = true }, "0801"),
            (new KickUserRequestV2 { KickedUser = "u", TeamId = "t" }, "0A0175120174"),
            (new ScoreRequest { EventType = EventType.Beatxlevels }, "2802"),
        ];

        Assert.All(cases, each => Assert.Equal(each.Hex, Convert.ToHexString(each.Message.ToByteArray())));
    }

    [Fact]
    public void JsonNamesKeepTheirCapitals()
    {
        (IMessage Message, string Json)[] cases =
        [
            (new RankUpdateRequest { UserId = "u", TeamId = "t" }, """{ "UserId": "u", "teamId": "t" }"""),
            (new JoinGroupResponse { LeaderboardId = "b" }, """{ "leaderboardId": "b" }"""),
            (new FriendsRefreshRequest { TargetPlayer = "p" }, """{ "targetPlayer": "p" }"""),
            (new ConsumeEnvelopesRequest { TokensToCommit = { "x" } }, """{ "tokensToCommit": [ "x" ] }"""),
            (new TeamMessage { EventType = "team-chat" }, """{ "EventType": "team-chat" }"""),
        ];

        // ToString gives protobuf's JSON with its own spacing, so the expected texts must match it
        // to the blank. "UserId" beside "teamId" shows that capitals follow the schema and not one
        // common rule.
        Assert.All(cases, each => Assert.Equal(each.Json, each.Message.ToString()));
    }

    [Fact]
    public void UnknownFieldsAndNumbersSurviveAReadingAndEarlierFormsReadLaterOnes()
    {
        var later = new KickUserRequestV2 { KickedUser = "u", TeamId = "t", KickedNick = "n" }.ToByteArray();
        // The earlier type does not know the nick, but keeps its bytes as an unknown field and
        // writes them back, so passing a message on loses nothing.
        var earlier = KickUserRequest.Parser.ParseFrom(later);
        // Field 1 holds "i"; field 5, with "x", is the unknown one. It also counts in comparisons,
        // which is why this envelope differs from one that has only the id.
        var envelope = Convert.FromHexString("0A0169" + "2A0178");
        // Field 1 with the value 7. The number survives in the enum as it was read, rather than
        // turning into a named status.
        var status = UnregisterResponse.Parser.ParseFrom([0x08, 0x07]).Status;

        Assert.Equal("u", earlier.KickedUser);
        Assert.Equal(later, earlier.ToByteArray());
        Assert.Equal(envelope, Envelope.Parser.ParseFrom(envelope).ToByteArray());
        Assert.NotEqual(new Envelope { Id = "i" }, Envelope.Parser.ParseFrom(envelope));
        Assert.Equal((7, false), ((int)status, status == OperationStatus.Ok));
    }

    [Fact]
    public void EveryRouteHasATextOfItsOwn()
    {
        // Duplicates collapse in Distinct, so 44 holds only if no two routes share a text. The
        // casts below tie numbers at the start, in the middle and at the end to their texts, and
        // 44 is the first number out of range.
        Assert.Equal(44, Enum.GetValues<Route>().Select(Routes.AsString).Distinct().Count());
        Assert.Equal("metagame.eventsHandler.setScoreV2", ((Route)0).AsString());
        Assert.Equal("metagame.inboxHandler.save", ((Route)25).AsString());
        Assert.Equal("metagame.teamsHandler.canClaimOwnership", ((Route)43).AsString());
        Assert.Throws<ArgumentOutOfRangeException>("route", () => ((Route)44).AsString());
    }
}
