/*
 * Runs the help-desk client against a signed-in server to check the server's own rules for
 * tickets. A filed ticket gets an automatic reply, accepts further comments and appears in the
 * support command's listing. Bad tickets are refused without being stored, and one player's ticket
 * is out of another's reach.
 */
using Kelbrine.Backend;
using Quorvane.Platform.Support;

namespace Quorvane.Platform.Tests;

public sealed class HelpDeskServerTests : PlatformTest
{
    [Fact]
    public async Task AFiledTicketIsAcknowledgedKeptForItsSenderAndListedBySupport()
    {
        using var run = SignedIn();
        var desk = new HelpDeskClient(run.Platform.NetworkClient);
        Assert.Equal("Orvasta Support", run.Host.Run(desk.GetSettings("orvasta-desktop", "orvasta-game")).Value.Name);

        // The description holds an escape character; the final check makes sure it does not reach
        // the support listing.
        var filed = run.Host.Run(desk.CreateTicket(new TicketRequest(
            13384396719633, "The level froze", "The level froze\u001b[2J after a combo.", "Ada", "ada@example.com", ["rate-us"],
            [new TicketField(13265149769745, "bug_ads"), new TicketField(12709377868433, "1.2.5")])));
        Assert.True(filed.IsSuccessful, filed.Exception?.Message);
        // The new ticket already has two comments, the sender's text and the desk's
        // acknowledgement, so the reply below makes three.
        Assert.Equal([false, true], filed.Value.Comments.Select(comment => comment.FromAgent));

        var replied = run.Host.Run(desk.AddComment(filed.Value.Id, "It happened again."));
        Assert.Equal(3, replied.Value.Comments.Count);
        Assert.Equal(filed.Value.Id, run.Host.Run(desk.GetTickets()).Value.Tickets.Single().Id);

        var output = new StringWriter();
        Assert.Equal(0, await CommandLine.RunAsync(["support", "--data", Path.Combine(Root, "server")], output, TextWriter.Null));
        var listed = output.ToString();
        Assert.Contains($"ticket {filed.Value.Id}  form 13384396719633  from {run.AccountId}  Ada <ada@example.com>  The level froze", listed);
        Assert.Contains("Orvasta Support: Thank you for writing to us!", listed);
        Assert.Contains("{\"id\":13265149769745,\"value\":\"bug_ads\"}", listed);
        Assert.True(!listed.Contains('\u001b'), listed);
    }

    /// <summary>
    /// The null case stands for a message that is too long, since an attribute can't hold a
    /// computed string. The other rows cover an empty message and three malformed senders, among
    /// them a bare host and a display name form.
    /// </summary>
    [Theory]
    [InlineData("ada@example.com", "")]
    [InlineData("ada@example.com", null)]
    [InlineData("not an address", "Help")]
    [InlineData("ada@localhost", "Help")]
    [InlineData("Ada <ada@example.com>", "Help")]
    public void TheServerRefusesATicketWithoutAMessageOrWithAnAddressThatIsNotOne(string email, string? description)
    {
        using var run = SignedIn();
        var desk = new HelpDeskClient(run.Platform.NetworkClient);
        // A null description is replaced by 100,000 characters, which the server refuses just like
        // an empty one.
        var refused = run.Host.Run(desk.CreateTicket(new TicketRequest(
            13381098076817, "Help", description ?? new string('x', 100_000), "Ada", email, [], [])));
        Assert.False(refused.IsSuccessful);
        Assert.Contains("400", refused.Exception.Message);
        // A refusal must leave nothing behind in the sender's list.
        Assert.Empty(run.Host.Run(desk.GetTickets()).Value.Tickets);
    }

    [Fact]
    public void AnotherPlayersTicketCannotBeReadOrAnswered()
    {
        using var home = SignedIn();
        var filed = home.Host.Run(new HelpDeskClient(home.Platform.NetworkClient).CreateTicket(new TicketRequest(
            13381098076817, "Mine", "Mine", "Ada", "ada@example.com", [], [])));
        // Ends the first player's session before the second signs in.
        home.Dispose();

        using var other = SignedIn("other");
        var desk = new HelpDeskClient(other.Platform.NetworkClient);
        // Another player's ticket is answered with 404, so the reply does not tell that the id
        // exists.
        Assert.Contains("404", other.Host.Run(desk.GetTicket(filed.Value.Id)).Exception!.Message);
        Assert.False(other.Host.Run(desk.AddComment(filed.Value.Id, "Hi")).IsSuccessful);
    }
}
