using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Shop;

namespace Kelbrine.Meta.Friends;

/// <summary>The home screen's invite icon, which shares the player's invite link; a friend who installs through it is a referral.</summary>
public sealed class InviteMenuButton(MainSceneController menu, FriendsManager friends) : IMenuFeature
{
    public const string Placement = "MainMenu";

    // Under the icons of the timed events on the left.
    private const int Order = 50;
    private const int ShareTimeoutSeconds = 5;

    private readonly ShopHomeIcon _icon = new ShopHomeIcon("friends/invite").Named("InviteButton");
    private bool _isSharing;

    public Task Activate(CancellationToken token)
    {
        if (friends.IsReady())
        {
            menu.MainHudController.Icons.Add(_icon, HomeIconSide.Left, Order);
            _icon.Caption.SetWithLocalization("friends.invite");
            _icon.Clicked += () => Share(menu.DestroyToken).Forget();
        }

        return Task.CompletedTask;
    }

    // One share at a time: a second tap while the sheet is up does nothing.
    private async Task Share(CancellationToken token)
    {
        if (_isSharing)
        {
            return;
        }

        _isSharing = true;
        try
        {
            await friends.ShareInviteUrl(Placement, token, ShareTimeoutSeconds);
        }
        finally
        {
            _isSharing = false;
        }
    }
}
