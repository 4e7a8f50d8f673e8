/*
 * Turns the program's arguments into one command, runs it and gives an exit code: 0 when it
 * finished, 1 with a message when it was refused or hit a foreseen failure. Main ties SIGINT and
 * SIGTERM to a cancellation token and hands the console to RunAsync, where Parse splits the
 * arguments into command words and options before a switch on the words picks the command. Serving
 * holds a LocalServer open until the token is cancelled. Listing accounts or support texts and
 * posting an envelope start no server; they work straight on a database that must already exist.
 */
using System.Net;
using System.Runtime.InteropServices;
using System.Text;
using Core.Services.Inbox.Protos;
using Microsoft.Data.Sqlite;

namespace Kelbrine.Backend;

/// <summary>The server as a program of its own, with the few commands that support needs.</summary>
public static class CommandLine
{
    /// <summary>
    /// Usage repeats this number as plain text, so the two have to change together.
    /// </summary>
    private const int DefaultPort = 3250;

    private const string WebhookCredentialVariable = "ORVASTA_WEBHOOK_CREDENTIAL";

    private const string Usage = """
        Usage: backend [COMMAND] [--data DIR]
          serve (default)           runs the server until it is interrupted
            --port N                default 3250; 0 takes a free one
            --listen ADDRESS        default 127.0.0.1
            --config DIR            default content/config
            --store DIR             the store content and the wallet's currencies; default content/store
            --events DIR            the event calendar, calendar.json; default content/events
            --webhook-port N        where the purchases webhook listens; it takes the credential of the
                                    environment variable ORVASTA_WEBHOOK_CREDENTIAL, and without one refuses all
            --tls                   uses TLS; give the games the ca.crt that appears in the data folder
            --link-domain HOST      a host that short links are made on, as the games' settings name it;
                                    give it once for each (default links.orvasta.localhost)
            --seed N                the simulated world's seed (default 20270101)
            --players N             how many simulated players (default 4000)
            --teams N               how many simulated teams (default 300)
            --activity X            how busy the simulated players are, 1 as usual (default 1)
          accounts                  lists the accounts, latest login first
          support                   lists the reports that players sent, latest first
          world ACCOUNT             lists the simulated world as one player sees it; give it the same world options
          post ACCOUNT TYPE [JSON]  puts an envelope into an inbox: support-rewards, team-life or unregister
                                    for example: support-rewards '{"rewards":[{"t":1,"v":100}],"message":"!Sorry"}'
        """;

    public static async Task<int> Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return await RunAsync(args, Console.Out, Console.Error, stop.Token);

        void Stop(PosixSignalContext signal)
        {
            // Marking the signal as cancelled stops its default handling, which would end the
            // process before Serve could dispose the server.
            signal.Cancel = true;
            stop.Cancel();
        }
    }

    /// <summary>Runs one command and returns the exit code.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, CancellationToken stop = default)
    {
        try
        {
            // Parsing happens inside the try so that a refused option also ends as a message and
            // exit code 1.
            var (words, options) = Parse(args);
            switch (words)
            {
                // Options are not among the words, so a bare '--port 0' still gives an empty list
                // and serves.
                case [] or ["serve"]:
                    await Serve(options, output, stop);
                    break;
                case ["accounts"]:
                    ListAccounts(options, output);
                    break;
                case ["support"]:
                    ListSupport(options, output);
                    break;
                // At most one word may follow the type, so JSON that the shell split at its spaces
                // falls through to the refusal; with none, the payload is '{}'.
                case ["post", var account, var type, .. var rest] when rest.Length <= 1:
                    output.WriteLine(Post(options, account, type, rest.FirstOrDefault() ?? "{}"));
                    break;
                case ["world", var account]:
                    WorldReport.Write(options, account, output);
                    break;
                case ["help" or "--help" or "-h"]:
                    output.WriteLine(Usage);
                    break;
                default:
                    throw Refusal.Invalid($"Cannot make sense of '{string.Join(' ', words)}'. Try --help.");
            }

            return 0;
        }
        catch (Exception error) when (error is Refusal or IOException or UnauthorizedAccessException or SqliteException
            or System.Net.Sockets.SocketException)
        {
            errors.WriteLine(error.Message);
            return 1;
        }
    }

    /// <summary>
    /// Options may stand before, between or after the words, as each takes its own value off the
    /// queue. What no case knows is kept as a word, so a mistyped '--prot 80' yields the words
    /// '--prot' and '80', which RunAsync refuses.
    /// </summary>
    private static (string[] Words, ServerOptions Options) Parse(string[] args)
    {
        // DoNotVerify gives the path even where the folder does not exist yet. Without it the
        // result would then be empty, and the data folder would become relative to the working
        // directory.
        var home = Environment.GetFolderPath(
            Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var options = new ServerOptions { DataFolder = Path.Combine(home, "Orvasta-Server"), Port = DefaultPort };
        var words = new List<string>();
        var linkDomains = new List<string>();
        var rest = new Queue<string>(args);
        while (rest.TryDequeue(out var word))
        {
            // Each case replaces the options with a changed copy, so the last of a repeated option
            // wins, --link-domain aside.
            switch (word)
            {
                case "--data":
                    options = options with { DataFolder = Value() };
                    break;
                case "--config":
                    options = options with { ConfigFolder = Value() };
                    break;
                case "--port":
                    options = options with { Port = ushort.TryParse(Value(), out var port) ? port : throw BadValue() };
                    break;
                case "--listen":
                    options = options with { ListenAddress = IPAddress.TryParse(Value(), out var ip) ? ip : throw BadValue() };
                    break;
                case "--store":
                    options = options with { StoreFolder = Value() };
                    break;
                case "--events":
                    options = options with { EventsFolder = Value() };
                    break;
                case "--webhook-port":
                    // The credential is read from the environment only along with this option, and
                    // is null when the variable is unset.
                    options = options with
                    {
                        WebhookPort = ushort.TryParse(Value(), out var webhook) ? webhook : throw BadValue(),
                        WebhookCredential = Environment.GetEnvironmentVariable(WebhookCredentialVariable),
                    };
                    break;
                case "--seed":
                    options = options with { World = options.World with { Seed = long.TryParse(Value(), out var seed) ? seed : throw BadValue() } };
                    break;
                case "--players":
                    options = options with { World = options.World with { Players = Count() } };
                    break;
                case "--teams":
                    options = options with { World = options.World with { Teams = Count() } };
                    break;
                case "--activity":
                    // The invariant culture reads 0.5 alike on every machine, and the range
                    // pattern also refuses NaN, which fails both comparisons.
                    options = options with
                    {
                        World = options.World with
                        {
                            Activity = double.TryParse(Value(), System.Globalization.CultureInfo.InvariantCulture, out var activity)
                                && activity is >= 0 and <= 10 ? activity : throw BadValue(),
                        },
                    };
                    break;
                case "--tls":
                    options = options with { UseTls = true };
                    break;
                case "--link-domain":
                    // The first host replaces whatever ServerOptions starts with, and later ones
                    // join it in the same list; without this option the starting value stays.
                    linkDomains.Add(Value());
                    options = options with { LinkDomains = linkDomains };
                    break;
                default:
                    words.Add(word);
                    break;
            }

            // Takes the next argument as the current option's value. A missing or empty one is
            // refused, so a trailing '--port' is answered with '--port needs a valid value'.
            string Value() => rest.TryDequeue(out var value) && value.Length > 0 ? value : throw BadValue();

            int Count() => int.TryParse(Value(), out var count) && count is >= 0 and <= 10_000_000 ? count : throw BadValue();

            Refusal BadValue() => Refusal.Invalid($"{word} needs a valid value. Try --help.");
        }

        return ([.. words], options);
    }

    private static async Task Serve(ServerOptions options, TextWriter output, CancellationToken stop)
    {
        // Starting does not watch the token; a signal that arrives meanwhile is seen by the delay
        // below, which then ends at once.
        await using var server = await LocalServer.StartAsync(options);
        // The address is asked of the server, since with port 0 the options do not hold the real
        // port.
        output.WriteLine($"Listening on {server.Address} with data in {options.DataFolder}");
        // Cancellation is the normal way out, and an exception for it would escape the filter in
        // RunAsync. Returning lets await using dispose the server. With RunAsync's default token,
        // which cannot be cancelled, this waits for good.
        await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    private static void ListAccounts(ServerOptions options, TextWriter output)
    {
        using var database = OpenExisting(options);
        foreach (var account in new AccountStore(database, options.Clock).All())
        {
            output.WriteLine($"{account.Id}  {account.LastLogin:u}  {PlayerText.Printable(account.Name)}");
        }
    }

    /// <summary>
    /// Prints two lists one after the other, reports and then help desk tickets with their comments
    /// indented below them; the two are not merged by time.
    /// </summary>
    private static void ListSupport(ServerOptions options, TextWriter output)
    {
        using var database = OpenExisting(options);
        foreach (var report in new UserReportStore(database, options.Clock).All())
        {
            output.WriteLine($"{report.ReceivedAt:u}  report {report.Id}  {report.Kind}  from {report.AccountId}  {Printable(report.Body)}");
        }

        var desk = new HelpDeskStore(database, options.Clock);
        foreach (var ticket in desk.All())
        {
            output.WriteLine($"{ticket.UpdatedAt:u}  ticket {ticket.Id}  form {ticket.FormId}  from {ticket.AccountId}  " +
                $"{Printable(ticket.Name)} <{Printable(ticket.Email)}>  {Printable(ticket.Subject)}  {Printable(ticket.Fields)}");
            foreach (var comment in desk.Comments(ticket.Id))
            {
                output.WriteLine($"    {comment.CreatedAt:u}  {Printable(comment.Author)}: {Printable(comment.Body)}");
            }
        }
    }

    // What players wrote before their texts were cleaned may hold characters that would play tricks on a terminal.
    private static string Printable(string text) => PlayerText.Printable(text);

    private static string Post(ServerOptions options, string accountId, string typeName, string payload)
    {
        // The pattern holds only when exactly one type has this wire name. The comparison is
        // exact, so a difference in case is refused too.
        if (Enum.GetValues<EnvelopeType>().Where(type => type.WireName() == typeName).ToArray() is not [var kind])
        {
            throw Refusal.Invalid($"There is no envelope type '{typeName}'.");
        }

        // The result is dropped, as only a failure to parse matters here. It comes before the
        // database is opened, and the text is then posted as it was given.
        JsonBody.Parse(Encoding.UTF8.GetBytes(payload));
        using var database = OpenExisting(options);
        return new InboxStore(database).Post(accountId, kind, payload) ?? throw Refusal.NotFound("There is no such account.");
    }

    /// <summary>
    /// Looks for the file first, so that a mistyped --data is answered with the folder that was
    /// searched and Database.Open is not run on it. The caller owns the database and disposes it.
    /// </summary>
    internal static Database OpenExisting(ServerOptions options) =>
        File.Exists(Path.Combine(options.DataFolder, Database.FileName))
            ? Database.Open(options.DataFolder)
            : throw Refusal.NotFound($"There is no {Database.FileName} in {options.DataFolder}.");
}
