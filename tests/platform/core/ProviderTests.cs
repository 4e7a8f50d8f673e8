/*
 * Covers linking an account to an outside sign-in, recovering it on another installation,
 * unlinking it and logging out. Each name passed to SignedIn or Start stands for an installation
 * of its own, and using a name again restarts that installation with its files. BeSamePerson or a
 * replaced dialog decides who signs in, then Link and Recover await the callbacks and return the
 * error, or null where there was none. Most checks depend on this order: link at home first, then
 * try from elsewhere.
 */
using Kelbrine.Device;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform.Tests;

public sealed class ProviderTests : PlatformTest
{
    [Theory]
    [InlineData(ProviderType.Facebook, "social")]
    [InlineData(ProviderType.GooglePlayGames, "games")]
    [InlineData(ProviderType.SignInWithApple, "apple")]
    public void ALinkedAccountIsRecoveredOnAnotherInstallation(ProviderType type, string service)
    {
        string linked;
        using (var home = SignedIn())
        {
            BeSamePerson(service);
            // Nothing is linked yet, so a sign-in that works still finds no account, which is told
            // apart from an internal error.
            Assert.Equal(AccountRecoveryErrorType.NoAccountFound, Recover(home, type).Error?.ErrorType);
            Assert.Null(Link(home, type));
            // Linking the same identity to the same account again counts as success.
            Assert.Null(Link(home, type));
            Assert.True(home.Account.IsAssociated(type));
            // Exactly two events are expected although linking was asked for twice, and only the
            // first of them reports a new account.
            Assert.Equal(
                ["true", "false"], home.Events("ChangeAccountId").Select(sent => sent.Attributes["isNewAccountCreation"]));
            linked = home.AccountId;
        }

        using (var away = SignedIn("away"))
        {
            BeSamePerson(service);
            // A link from a second account moves nothing. It fails and names the account that
            // already owns the identity, which the player can then choose to recover.
            Assert.Equal(linked, Link(away, type)?.AlreadyAssociatedAccountId);
            Assert.False(away.Account.IsAssociated(type));

            Assert.Equal(linked, Recover(away, type).Player?.AccountId);
            away.Host.Step();
            // Recovery replaces the account this installation had made for itself, and the one
            // event must mark that account as discarded.
            Assert.Equal("true", Assert.Single(away.Events("ChangeAccountId")).Attributes["isEphemeralAccountIdDiscard"]);
        }

        using var restarted = SignedIn("away");
        BeSamePerson(service);
        // No recovery is asked for in this run, so the switched account must have been stored on
        // the installation.
        Assert.Equal(linked, restarted.AccountId);
        Assert.Equal([type], Linked(restarted));
        Assert.True(restarted.Account.IsAssociated(type));

        // Only the games sign-in ends with the run, and the listing must not take a lasting one's user for somebody else.
        Assert.Equal(type != ProviderType.GooglePlayGames, restarted.Account.IsLogged(type));
    }

    [Fact]
    public void ALinkedSignInGivesBackTheAccountWhoseTokenWasDamaged()
    {
        string id;
        using (var home = SignedIn())
        {
            BeSamePerson("social");
            Assert.Null(Link(home, ProviderType.Facebook));
            id = home.AccountId;
        }

        // The account is started and closed once more, so the file damaged below is the token as a
        // later run left it.
        SignedIn().Dispose();
        var file = Path.Combine(Root, "home", "private", $"token-production-{id}.secret");
        // The first twelve characters stay, so the token file exists but can't be used, which is a
        // different case from a missing file.
        File.WriteAllText(file, File.ReadAllText(file)[..12]);

        using (var damaged = Start(RealServer))
        {
            damaged.Build(signIn: false);
            BeSamePerson("social");
            // The order matters: sign-in is refused with 409, linking then succeeds without a
            // signed-in player, and only after that does the same sign-in return the old account.
            Assert.Equal(409, damaged.SignIn().Error?.Code);
            Assert.Null(Link(damaged, ProviderType.Facebook));
            Assert.Equal(id, damaged.SignIn().Player?.AccountId);
        }

        using var restarted = SignedIn();
        // A further start without any linking shows that a usable token was written back.
        Assert.Equal(id, restarted.AccountId);
    }

    [Fact]
    public void KnowingAUsersNameIsNotEnoughAndAFailedWriteSwitchesNothing()
    {
        using (var home = SignedIn())
        {
            BeSamePerson("social");
            Assert.Null(Link(home, ProviderType.Facebook));
        }

        using (var stranger = SignedIn("stranger"))
        {
            // Only the user name is set here and not the token that BeSamePerson would add. The
            // result has to be an internal error and not NoAccountFound.
            Settings.Override("signIn.social.user", "a&b c");
            Assert.Equal(AccountRecoveryErrorType.InternalError, Recover(stranger, ProviderType.Facebook).Error?.ErrorType);
        }

        using var away = SignedIn("away");
        var own = away.AccountId;
        BeSamePerson("social");
        // The disk starts failing only now, after sign-in, so the write that belongs to the
        // recovery is the one hit. The identity is right this time, which leaves the write as the
        // reason for the error.
        away.Host.Files = new FailingDisk("platform_account_manager");
        Assert.Equal(AccountRecoveryErrorType.InternalError, Recover(away, ProviderType.Facebook).Error?.ErrorType);
        // The account in memory must not run ahead of the one on disk, or a restart would bring
        // back a different player.
        Assert.Equal(own, away.AccountId);
    }

    [Fact]
    public void AnIdentityMadeOfANameAndAPhraseIsTheSameEverywhereAndAWrongPhraseIsRefused()
    {
        string linked;
        using (var home = SignedIn())
        {
            Choose("blue-kite-42");
            Assert.Null(Link(home, ProviderType.Facebook));
            linked = home.AccountId;
        }

        using (var stranger = SignedIn("stranger"))
        {
            Choose("a guess");
            // The name is the same but the phrase differs, so the answer is a plain refusal that
            // doesn't give away the linked account, unlike the right phrase below.
            Assert.Equal(AccountAssociationErrorType.InternalError, Link(stranger, ProviderType.Facebook)?.ErrorType);
            Assert.False(stranger.Account.IsAssociated(ProviderType.Facebook));
        }

        using var away = SignedIn("away");
        Choose("blue-kite-42");
        Assert.Equal(linked, Link(away, ProviderType.Facebook)?.AlreadyAssociatedAccountId);
        Assert.Equal(linked, Recover(away, ProviderType.Facebook).Player?.AccountId);

        // The answer is posted to the main thread, so it arrives after the dialog call has
        // returned. The name stays fixed while the phrase varies.
        static void Choose(string phrase) => StandInSignInDialog.Replacement = (request, answered) =>
            MainThread.Post(() => answered(StandInIdentity.Of(request.Service, "marta.k", phrase)));
    }

    [Fact]
    public void UnlinkingNeedsALoginAndEmptiesTheList()
    {
        using var run = SignedIn();
        // Unlinking needs a login made in this run, and without one it answers with an error
        // instead of doing nothing.
        Assert.Equal("Facebook: User not logged in.", Unlink()?.Message);

        Assert.Null(Link(run, ProviderType.Facebook));
        Assert.Null(Unlink());
        Assert.False(run.Account.IsAssociated(ProviderType.Facebook));
        Assert.Empty(Linked(run));

        // Success and failure both end in done, with null for success, so the wait finishes either
        // way.
        IAccountDisassociationError? Unlink() => run.Await<IAccountDisassociationError?>(
            done => run.Account.DisassociateAccountFromProvider(ProviderType.Facebook, () => done(null), done));
    }

    /// <summary>
    /// The first two cases reach a dialog that is cancelled, GameCenter is not available on this
    /// platform, and the last two have no provider here. Dummy does work in the debug login test,
    /// which builds for Development.
    /// </summary>
    [Theory]
    [InlineData(ProviderType.Facebook, "Facebook: Failed to log in. Cancelled")]
    [InlineData(ProviderType.SignInWithApple, "SignInWithApple: Failed to log in. The sign-in was cancelled")]
    [InlineData(ProviderType.GameCenter, "GameCenter: Failed to log in. Login not available for the current platform")]
    [InlineData(ProviderType.DeviceId, "Unable to retrieve provider. DeviceId")]
    [InlineData(ProviderType.Dummy, "Unable to retrieve provider. Dummy")]
    public void ALoginThatDoesNotHappenStillAnswers(ProviderType type, string message)
    {
        using var run = SignedIn();
        run.DialogAnswer = INativePopupHandler.Negative;

        var error = Link(run, type);
        Assert.Equal((AccountAssociationErrorType.LoginWithProviderFailed, message), (error?.ErrorType, error?.Message));
    }

    [Fact]
    public void TheDebugLoginAsksOnceForAnAddressAndSurvivesABrokenFile()
    {
        using var run = Start(RealServer);
        var file = Path.Combine(run.Host.DataFolder, "Development-Data", "platform_dummy_provider.json");
        // The broken file has to be there before Build, in the folder that belongs to the
        // Development environment.
        run.Host.Files.WriteText(file, "{\"Id\":");
        run.Build(environment: PlatformEnvironment.Development);
        run.SignIn();

        Assert.Null(run.Await<IAccountAssociationError?>(done =>
        {
            run.Account.AssociateAccountWithProvider(ProviderType.Dummy, () => done(null), done);
            // The popup is looked up only after a step of the host. The taps happen inside the
            // awaited action because the association can't answer until the form is sent.
            run.Host.Step();
            run.Host.Tap(Stage.Root.Find("Email")!);
            run.Host.Type("me@example.com");
            run.Host.Tap(Stage.Root.Find("Log in")!);
        }));
        Assert.Contains("me@example.com", File.ReadAllText(file));
        // The second link succeeds with no popup left on the stage, so the address comes from what
        // was remembered.
        Assert.Null(Link(run, ProviderType.Dummy));
        Assert.Null(Stage.Root.Find<DummyProviderLoginPopup>());

        run.Account.Logout(ProviderType.Dummy);
        Assert.False(File.Exists(file));
    }

    private static void BeSamePerson(string service)
    {
        // The user and token contain &, a space, # and +, which would change their meaning in a
        // query or form if sent unescaped.
        Settings.Override($"signIn.{service}.user", "a&b c");
        Settings.Override($"signIn.{service}.token", "shared#s3cret+token");
    }

    private static IAccountAssociationError? Link(GameRun run, ProviderType type) =>
        run.Await<IAccountAssociationError?>(done => run.Account.AssociateAccountWithProvider(type, () => done(null), done));

    private static (IPlatformPlayer? Player, IAccountRecoveryError? Error) Recover(GameRun run, ProviderType type) =>
        run.Await<IPlatformPlayer, IAccountRecoveryError>(
            (found, failed) => run.Account.RecoverAccountFromProvider(type, found, failed));

    /// <summary>
    /// The error is dropped here. If loading fails, the value is null and the assertion on the list
    /// fails instead.
    /// </summary>
    private static IReadOnlyList<ProviderType> Linked(GameRun run) =>
        run.Await<IReadOnlyList<ProviderType>, IProviderAssociationLoadError>(run.Account.LoadAssociatedProviders).Value!;
}
