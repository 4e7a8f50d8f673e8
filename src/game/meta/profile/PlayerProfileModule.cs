using Autofac;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Profile;

/// <summary>The profile popups: anyone's from a row of a list, the player's own from the menu's profile button.</summary>
public sealed class PlayerProfileModule : FeatureModule
{
    public override int Priority => 99;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterPopup<PlayerProfilePopup>();
        builder.RegisterPopup<EditProfilePopup>();
        builder.RegisterMenuPart<ProfileRequests>();
        builder.RegisterShortcut(PopupShortcut.OwnProfile, (context, _) => OwnProfile(context));
    }

    /// <summary>The data of the player's own profile, as the menu's profile button opens it.</summary>
    public static PlayerProfilePopupData OwnProfile(IComponentContext context)
    {
        var profile = context.Resolve<IOwnProfile>();
        var team = context.ResolveOptional<TeamsManager>()?.ActiveTeam ?? default;
        return new PlayerProfilePopupData(
            true, context.Resolve<PlatformManager>().AccountId, profile.PlayerName, profile.ReadOnlyPlayerMetadata, team, ContextSource.MainScreen);
    }
}

/// <summary>Opens the profile that a row of any list asks for, over the menu, while the menu is on screen.</summary>
public sealed class ProfileRequests(PopupManager popupManager) : IMenuFeature, IDisposable
{
    private IDisposable? _subscription;

    public void SceneVisible(CancellationToken token)
    {
        _subscription?.Dispose();
        _subscription = Broker.Subscribe<PlayerProfileRequested>(request =>
            popupManager.Open(request.Data, PopupShowActions.HideAll, token).Forget());
    }

    public void SceneWillBeDeactivated() => Dispose();

    public void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
