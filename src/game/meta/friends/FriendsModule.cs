/*
 * Registers the friends helpers as single instances, so that each class asking for FriendLists
 * gets the same lists and the state of a refresh is kept in one place.
 */
using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;

namespace Kelbrine.Meta.Friends;

/// <summary>Friends, friend requests, the search by id and invitations, over the platform's friends service.</summary>
public sealed class FriendsModule : FeatureModule
{
    public override int Priority => 97;

    protected override void Load(ContainerBuilder builder)
    {
        // One instance serves both registrations, so a handler added to OnInviteClaimed sits on
        // the same object that is resolved as IPlatformConfigurator.
        builder.RegisterType<FriendsConfigurator>().AsSelf().As<IPlatformConfigurator>().SingleInstance();
        builder.RegisterType<FriendLists>().AsSelf().SingleInstance();
        builder.RegisterType<FriendsRefresh>().AsSelf().SingleInstance();
        builder.RegisterType<FriendRequests>().AsSelf().SingleInstance();
        builder.RegisterType<FriendInvites>().AsSelf().SingleInstance();
        builder.RegisterManager<FriendsManager>();
        builder.RegisterMenuPart<InviteMenuButton>();
    }
}
