/*
 * Runs the platform without a window: the constructor starts a headless host and replaces the
 * device's dialogs, Build creates the platform on top, and Await steps the host until a callback
 * has answered. The dialog replacements are static, so Dispose has to put them back before another
 * run relies on them. It then searches the log and the plain files for secrets, which means that a
 * leak fails the test at the end of its using block.
 */
using System.Text;
using Autofac;
using Kelbrine.Device;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Tests;

/// <summary>One run of the platform on the desktop's stand-ins. At its end, no secret may be in a log or a plain file.</summary>
public sealed class GameRun : INativePopupHandler, IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor's body, so this holds the factory as it was
    /// before the body replaces it.
    /// </summary>
    private readonly Func<INativePopupHandler> _realDialogs = NativePopupHandlerFactory.CreateNativePopupHandler;

    public GameRun(string folder, Uri server, DateTime? now)
    {
        Host = new HeadlessHost(dataFolder: folder, utcNow: now);
        Settings.Override("server", server.AbsoluteUri);
        NativePopupHandlerFactory.CreateNativePopupHandler = () => this;

        // A yes goes on as the installation's own identity, which the stand-ins always list first.
        StandInSignInDialog.Replacement = (request, answered) => MainThread.Post(() =>
            answered(DialogAnswer == INativePopupHandler.Positive ? request.Known[0] : null));
        var builder = new ContainerBuilder();
        builder.RegisterModule<DeviceModule>();
        Device = builder.Build();
        Native = Device.Resolve<NativeServices>();
    }

    public HeadlessHost Host { get; }
    public IContainer Device { get; }
    /// <summary>
    /// Can be exchanged by a test, but only before Build, which hands the current value to the
    /// builder.
    /// </summary>
    public NativeServices Native { get; set; }
    /// <summary>
    /// Null until Build has run, so Account and AccountId cannot be used before that either.
    /// </summary>
    public IQuorvanePlatform Platform { get; private set; } = null!;
    public IPlatformAccountManager Account => Platform.Account;
    public string AccountId => Platform.Identification.Player.AccountId;

    /// <summary>The button that the player presses in every dialog of the device.</summary>
    public int DialogAnswer { get; set; } = INativePopupHandler.Positive;

    /// <summary>
    /// The caller's configure step comes after the defaults, so it can add to them or set them
    /// anew. Note that signIn is negated on its way into the options.
    /// </summary>
    public IQuorvanePlatform Build(
        Action<QuorvanePlatformBuilder>? configure = null,
        bool signIn = true,
        PlatformEnvironment environment = PlatformEnvironment.Production)
    {
        var builder = new QuorvanePlatformBuilder(new QuorvanePlatformOptions(!signIn, "orvasta", environment), Native)
            .WithLoggerOptions(new PlatformLoggerOptions(PlatformLogLevel.Trace))
            .WithNetworkingOptions(new PlatformNetworkingOptions(3, 1, 5))
            .WithAnalytics("quennet");
        configure?.Invoke(builder);
        return Platform = builder.Build();
    }

    public IPlatformAuthenticationResult SignIn() => Await<IPlatformAuthenticationResult>(Account.CreateOrAuthenticate);

    /// <summary>Steps until the call has answered.</summary>
    public T Await<T>(Action<Action<T>> call)
    {
        // SetResult throws if it is called a second time, so a call that answers twice does not go
        // unnoticed.
        var answer = new TaskCompletionSource<T>();
        call(answer.SetResult);
        return Host.Run(answer.Task);
    }

    /// <summary>Steps until the call has ended in one of its two callbacks.</summary>
    public (T? Value, TError? Error) Await<T, TError>(Action<Action<T>, Action<TError>> call) =>
        Await<(T?, TError?)>(done => call(value => done((value, default)), error => done((default, error))));

    public IEnumerable<AnalyticsEvent> Events(string name) =>
        Device.Resolve<LocalAnalytics>().Events.Where(sent => sent.Name == name);

    public bool HasLogged(string text) => Host.LogEntries.Any(entry => entry.Message.Contains(text));

    /// <summary>
    /// The answer is posted instead of given inside this call, and DialogAnswer is read only when
    /// the posted action runs.
    /// </summary>
    public void ShowDialog(string title, string message, string yesButton, string noButton, Action<int> buttonCallback) =>
        MainThread.Post(() => buttonCallback(DialogAnswer));

    public void ShowMessage(string title, string message, string okButton, Action<int> buttonCallback) =>
        ShowDialog(title, message, okButton, "", buttonCallback);

    public void Dispose()
    {
        // Settings are read while the host still exists; tokens that were not set are null and are
        // dropped before the check below.
        string?[] givenTokens = [Settings.Get("signIn.social.token"), Settings.Get("signIn.games.token")];
        Host.Dispose();
        Device.Dispose();
        NativePopupHandlerFactory.CreateNativePopupHandler = _realDialogs;
        StandInSignInDialog.Replacement = null;

        // Splits the files by their ending: true holds the secrets to look for, false the files in
        // which they must not appear.
        var files = Directory.GetFiles(Host.DataFolder, "*", SearchOption.AllDirectories)
            .ToLookup(file => file.EndsWith(".secret"), file => Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        var visible = string.Join('\n', Host.LogEntries.Select(entry => entry.Message).Concat(files[false]));
        Assert.All(files[true].Concat(givenTokens.OfType<string>()), secret => Assert.DoesNotContain(secret, visible));
    }
}
