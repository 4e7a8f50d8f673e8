/*
 * Checks analytics events, the flattening of protobuf messages, consent and attribution
 * identifiers. Events and vendor calls end up in a journal on the device, which the tests read
 * through the run, the container or the file itself. Runs without a name share one installation,
 * and the one-time event depends on that. The consent test needs no server and moves forward by a
 * step of the host.
 */
using Autofac;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Kelbrine.Device;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests;

public sealed class AnalyticsTests : PlatformTest
{
    [Fact]
    public void AOneTimeEventIsKeptOncePerInstallationAndTheAccountHeadersCannotBeSet()
    {
        for (var start = 0; start < 2; start++)
        {
            using var run = Quiet();
            run.Platform.Analytics!.SendEvent("FirstWin", oneTime: true);
            run.Platform.Analytics.SetIdentifier("QVSAccountId", "forged");
            // Only the first start records the event; the second sends it again and must find it
            // already used.
            Assert.Equal(start == 0, run.Events("FirstWin").Any());
        }

        // The file is read after both runs are closed and covers them both, so the forged
        // identifier has to be missing from each.
        var journal = File.ReadAllText(Path.Combine(Root, "home", "device", "journal.jsonl"));
        Assert.Contains("android-quennet", journal);
        Assert.Contains("FirstWin", journal);
        Assert.DoesNotContain("forged", journal);
    }

    [Fact]
    public void AMessageIsFlattenedWithoutItsDefaults()
    {
        var type = new Google.Protobuf.WellKnownTypes.Type
        {
            Name = "x",
            Oneofs = { "a", "" },
            Fields = { new Field { Kind = Field.Types.Kind.TypeFloat, Name = "b", Packed = true } },
            SourceContext = new SourceContext(),
        };
        // Unset fields vanish, but an empty string inside a list and an empty message that was set
        // are kept. Names take their protobuf form, enums are written by name, and lists become
        // JSON in the order of the field numbers.
        Assert.Equal(
            ["name=x", """fields=[{"kind":"TYPE_FLOAT","name":"b","packed":true}]""", """oneofs=["a",""]""", "source_context={}"],
            Flatten(type));
        Assert.Equal(["""metadata={"5":"v"}"""], Flatten(new Protos.Error { Metadata = { ["5"] = "v" } }));
        // Bytes are written as Base64, so 1 and 2 become AQI=.
        Assert.Equal(["value=AQI="], Flatten(new BytesValue { Value = ByteString.CopyFrom(1, 2) }));

        static IEnumerable<string> Flatten(IMessage message) =>
            ProtobufPellionParser.ToStringMap(message).Select(pair => $"{pair.Key}={pair.Value}");
    }

    [Fact]
    public void InARegulatedRegionConsentIsAskedForAndLateSubscribersStillHearIt()
    {
        using var run = Start(NoServer);
        // The region has to be set before Build, and the handlers are attached before the step
        // that raises the request.
        Settings.Override("device.regulatedRegion", "true");
        var consent = run.Build(signIn: false).PlayerConsent;
        var heard = new List<DataCollectionConsentStatus>();
        consent.OnConsentStatusUpdated += heard.Add;
        consent.OnConsentRequestRequired += consent.ConsentToDataCollection;
        run.Host.Step();
        // This second subscription comes after consent was given and is told the current status
        // straight away, which is where the second Granted comes from.
        consent.OnConsentStatusUpdated += heard.Add;

        Assert.Equal([DataCollectionConsentStatus.Granted, DataCollectionConsentStatus.Granted], heard);
        Assert.False(consent.IsConsentRequestRequired);
    }

    [Fact]
    public void AttributionKnowsTheInstallAndFollowsTheAccount()
    {
        using var run = SignedIn(configure: builder => builder.WithSingular());

        Assert.Equal(run.Platform.Identification.DeviceId, run.Platform.Experimental.Singular!.GetGlobalProperties()["fiu"]);
        // The attribution library must be given the account id exactly twice during sign-in.
        // Details can hold other types, so the id is compared through Equals.
        Assert.Equal(2, run.Device.Resolve<VendorJournal>().Entries.Count(
            entry => entry.Call == "SetCustomUserId" && run.AccountId.Equals(entry.Details)));
    }
}
