/*
 * Checks the chat's event objects apart from any storage. SimpleMessageConverter turns JSON into
 * the class its event type names, and AsSimpleTeamMessage does the same for events pushed as
 * protobuf messages. Both lead to SimpleTeamMessage or a kind derived from it, whose RequireMsgId
 * gives the identity that equality and hashing rest on. The remaining tests cover the rules the
 * kinds carry themselves: who may answer a request and when a gift has expired.
 */
using Core.Services.Teams;
using Google.Protobuf.WellKnownTypes;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using TeamGift = Kelbrine.Meta.Teams.ServerSideSimpleMessages.TeamGift;

namespace Kelbrine.App.Tests;

/// <summary>The team events as the chat keeps them: their kinds, identities and rules.</summary>
public sealed class SimpleTeamMessageTests
{
    /// <summary>
    /// Choosing the class is case-sensitive in both the property name and its value, while filling
    /// the fields ignores the case of names. So "eventtype" yields the plain base class, yet its
    /// EventType still reads "team-chat". An unknown kind falls back to the base class instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData("""{"EventType":"team-chat","FromId":"a","Msg":"hi"}""", typeof(TeamUserMessageSimpleMessage), "team-chat")]
    [InlineData("""{"eventtype":"team-chat","FromId":"a","Msg":"hi"}""", typeof(SimpleTeamMessage), "team-chat")]
    [InlineData("""{"EventType":"Team-Chat","Msg":"hi"}""", typeof(SimpleTeamMessage), "Team-Chat")]
    [InlineData("""{"EventType":"team-new-owner","RequestedBy":"b"}""", typeof(TeamNewOwner), "team-new-owner")]
    public void The_kind_is_chosen_by_the_exact_event_type_and_the_fields_filled_by_name(string json, System.Type kind, string eventType)
    {
        var message = Assert.IsAssignableFrom<SimpleTeamMessage>(SimpleMessageConverter.Convert(json));
        Assert.Equal(kind, message.GetType());
        Assert.Equal(eventType, message.EventType);
    }

    [Fact]
    public void A_bulk_update_is_from_bulk_unless_it_says_otherwise_and_reads_its_requests_by_their_own_kinds()
    {
        // CreatedFromBulk is absent from this JSON and still comes out true; only an explicit
        // false, as in the later case, turns it off.
        var bulk = (TeamBulkRequestUpdate)SimpleMessageConverter.Convert(
            """{"EventType":"bulk-request-update","Requests":[{"EventType":"team-req-life","RequestId":"r","RespondersIds":["x","y"]}]}""")!;
        Assert.True(bulk.CreatedFromBulk);
        // The responders are sorted before comparing because the test relies on no particular
        // order of the collection.
        Assert.Equal(["x", "y"], bulk.Requests.Single().RespondersIds.Order());
        Assert.False(((TeamBulkRequestUpdate)SimpleMessageConverter.Convert("""{"EventType":"bulk-request-update","CreatedFromBulk":false}""")!).CreatedFromBulk);
        // Text that is not JSON and a field of the wrong type both throw, so callers of Convert
        // must expect exceptions and not only null.
        Assert.ThrowsAny<Exception>(() => SimpleMessageConverter.Convert("not json"));
        Assert.ThrowsAny<Exception>(() => SimpleMessageConverter.Convert("""{"EventType":"team-rank","Rank":"high"}"""));
    }

    [Fact]
    public void The_converter_only_reads_and_a_serializer_that_holds_it_writes_each_message_by_its_own_members()
    {
        var at = new DateTime(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc);
        SimpleTeamMessage[] messages =
        [
            new TeamUserMessageSimpleMessage { EventType = TeamUserMessageSimpleMessage.Type, MsgId = "c", FromId = "a", Msg = "hi", Time = at },
            new TeamRequestLife { EventType = TeamRequestLife.Type, MsgId = "r", RequestId = "r", RequestedBy = "a", RespondersIds = ["b"], Time = at },
            new TeamNewOwner { EventType = TeamNewOwner.Type, MsgId = "o", RequestedBy = "b", Time = at },
        ];
        // CanWrite is false, so Newtonsoft passes over the converter when writing and uses its
        // default output. That is why the text must equal the one written without these settings.
        var holding = new Newtonsoft.Json.JsonSerializerSettings { Converters = [SimpleMessageConverter.Instance] };

        Assert.False(SimpleMessageConverter.Instance.CanWrite);
        var written = Newtonsoft.Json.JsonConvert.SerializeObject(messages, holding);
        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(messages), written);
        using (var direct = new StringWriter())
        {
            // Calling WriteJson directly bypasses the CanWrite check. Even with a serializer that
            // holds the converter, it must write the plain members and not call itself without
            // end.
            SimpleMessageConverter.Instance.WriteJson(new Newtonsoft.Json.JsonTextWriter(direct), messages[0], Newtonsoft.Json.JsonSerializer.Create(holding));
            Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(messages[0]), direct.ToString());
        }

        // The round trip is checked in three steps: the class, then equality, then the responders.
        // Equality goes by kind and identity, so it would not notice a lost list.
        var read = Newtonsoft.Json.Linq.JArray.Parse(written).Select(item => SimpleMessageConverter.Convert(item.ToString())).ToList();
        Assert.Equal(messages.Select(message => message.GetType()), read.Select(message => message!.GetType()));
        Assert.Equal(messages, read.Cast<SimpleTeamMessage>());
        Assert.Equal(["b"], ((TeamRequestLife)read[1]!).RespondersIds);
    }

    [Fact]
    public void Identity_falls_back_to_the_fields_of_the_kind_and_decides_equality_within_one_kind()
    {
        var sentOnce = new TeamSendLife { SentBy = "a", RequestId = "r" };
        var sentAgain = new TeamSendLife { SentBy = "a", RequestId = "r" };
        Assert.Equal(sentOnce, sentAgain);
        Assert.Equal(sentOnce.GetHashCode(), sentAgain.GetHashCode());
        // Different kinds are unequal even when the id is made from the same two values. The type
        // argument makes the assertion compare both as the base class.
        Assert.NotEqual<SimpleTeamMessage>(new TeamRequestLife { RequestId = "a-r" }, sentOnce);
        // Two plain messages with nothing to identify them count as equal and hash to 0, so a set
        // or dictionary would keep just one of them.
        Assert.Equal(new SimpleTeamMessage(), new SimpleTeamMessage());
        Assert.Equal(0, new SimpleTeamMessage().GetHashCode());
        // A given MsgId wins over the fields of the kind; SentBy plays no part here.
        Assert.Equal("m", new TeamSendLife { MsgId = "m", SentBy = "a" }.RequireMsgId());

        var at = new DateTime(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc);
        // Without an id, this kind joins "ts-", the time as a Windows file time, the team and the
        // requester. Changing any of them changes the identity.
        Assert.Equal($"ts-{at.ToFileTimeUtc()}tb", new TeamNewOwner { Time = at, TeamId = "t", RequestedBy = "b" }.RequireMsgId());

        // A message with neither an id nor a time has the time 0 in its identity, rather than no identity at all.
        Assert.Equal("0ab", new TeamUserMessageSimpleMessage { FromId = "a", Msg = "b" }.RequireMsgId());
        Assert.Equal("0tu", new TeamUserJoined { TeamId = "t", UserJoinedId = "u" }.RequireMsgId());
    }

    [Fact]
    public void A_request_takes_five_answers_never_the_askers_and_a_gift_expires_only_after_its_time()
    {
        // Four answers leave room for one more. Adding "e" makes five, and "me" is then refused.
        var request = new TeamRequestLife { RequestedBy = "asker", RespondersIds = ["a", "b", "c", "d"] };
        Assert.True(request.CanReply("me"));
        Assert.False(request.CanReply("asker"));
        Assert.False(request.CanReply("a"));
        request.RespondersIds.Add("e");
        Assert.False(request.CanReply("me"));
        // Expired and PreventDisplay each close a request by themselves, even with no answers yet.
        Assert.False(new TeamRequestLife { Expired = true }.CanReply("me"));
        Assert.False(new TeamRequestLife { PreventDisplay = true }.CanReply("me"));

        var end = new DateTime(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc);
        // A gift is still valid at its exact end and expires one tick later. With no end set it
        // never expires, even at the greatest possible date.
        Assert.False(new TeamGift { ExpiresAt = end }.IsExpired(end));
        Assert.True(new TeamGift { ExpiresAt = end }.IsExpired(end.AddTicks(1)));
        Assert.False(new TeamGift().IsExpired(DateTime.MaxValue));
    }

    [Fact]
    public void A_pushed_event_becomes_its_kind_and_one_without_a_time_cannot()
    {
        // Timestamp.FromDateTime throws for a time that is not UTC, so the kind must be given.
        var at = new DateTime(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc);
        var gift = (TeamGift)new TeamMessage { EventType = "team-gift", GiftId = "g", Claimable = true, Time = Timestamp.FromDateTime(at), TeamId = "t" }
            .AsSimpleTeamMessage();
        // The pushed gift had no expiry, which becomes DateTime.MinValue, the value a gift reads
        // as having no end.
        Assert.Equal(("g", true, DateTime.MinValue, at, "t"), (gift.GiftId, gift.Claimable, gift.ExpiresAt, gift.Time, gift.TeamId));

        var other = new TeamMessage { EventType = "bulk-request-update", Time = Timestamp.FromDateTime(at) }.AsSimpleTeamMessage();
        // This event type is understood in JSON but not when pushed: the result is the base class
        // with a null EventType and the Unknown request type.
        Assert.Equal((typeof(SimpleTeamMessage), null, SimpleTeamMessageType.Unknown), (other.GetType(), other.EventType, other.GetRequestType()));
        // An unset protobuf time is null, and without a time the conversion throws. A null string,
        // by contrast, simply gives null; the cast picks the string overload.
        Assert.Throws<InvalidDataException>(() => new TeamMessage { EventType = "team-chat" }.AsSimpleTeamMessage());
        Assert.Null(SimpleTeamMessageExtensions.AsSimpleTeamMessage((string?)null));
    }
}
