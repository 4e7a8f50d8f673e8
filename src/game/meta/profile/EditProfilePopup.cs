/*
 * Lets the player choose a profile picture and go on to change the name. EditProfilePopup hands
 * the data to EditProfilePopupView, which builds a grid of ProfilePictureItem and passes presses
 * back as events. A press moves the highlight and the preview but changes nothing stored;
 * SaveChanges alone passes the choice to the profile manager. The items must exist before one can
 * be selected, so SetData comes before SetSelectedItem. Messages about a changed name or picture
 * update the open view, and Dispose cuts the links and runs the close callback.
 */
using Kelbrine.Data;
using Kelbrine.Meta.Account;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform;

namespace Kelbrine.Meta.Profile;

/// <summary>The player's name and picture to edit, the pictures to offer, and what to do when the popup goes.</summary>
public sealed class EditProfilePopupData(
    string? playerName, IPlayerMetadata playerMetadata, IReadOnlyList<ProfilePictureKey> availablePictures, Action? closeCallback)
    : PopupData("EditProfilePopup")
{
    public string? PlayerName { get; } = playerName;
    public IPlayerMetadata PlayerMetadata { get; } = playerMetadata;
    public IReadOnlyList<ProfilePictureKey> AvailablePictures { get; } = availablePictures;
    /// <summary>
    /// Run by the popup's Dispose, so it follows a save and a plain close alike.
    /// </summary>
    public Action? CloseCallback { get; } = closeCallback;
}

/// <summary>One choice of the grid: a built-in picture, or the player's picture on the social network.</summary>
public sealed class ProfilePictureItem : Node
{
    public const float Side = 160;

    public ProfilePictureItem()
    {
        Name = nameof(ProfilePictureItem);
        Size = new Vector2(Side);
        notSelectedPortrait = Add(new Sprite("leaderboards/border", Side, Side) { Name = "NotSelected" });
        selectedPortrait = Add(new Sprite("profile/item-selected", Side, Side) { Name = "Selected" }).Inactive();
        facebookPortrait = Add(new Sprite("profile/item-social", Side, Side) { Name = "Social" }).Inactive();
        portrait = Add(new ProfilePicturePortrait(Side * 0.84f));
        facebookConnectContainer = Add(new Sprite("profile/connect", Side, Side) { Name = "Connect" }).Inactive();
        selectedCheckMark = Add(Sprite.Icon("battlepass/check", 64).Pinned(Anchor.TopRight, 6, 6)).Inactive();
        button = Add(new KBRButton { Name = "PictureButton" }.Stretched());
        button.Clicked += () => OnItemPressed?.Invoke();
    }

    public event Action? OnItemPressed;

    public ProfilePicturePortrait portrait { get; }
    public KBRButton button { get; }
    public Node notSelectedPortrait { get; }
    public Node selectedPortrait { get; }
    public Node facebookPortrait { get; }
    public Node selectedCheckMark { get; }
    public Node facebookConnectContainer { get; }
    public bool isFacebookPicture { get; private set; }

    /// <summary>
    /// Read from the check mark because it is the one sign of selection that both kinds of item
    /// show.
    /// </summary>
    public bool IsSelected => selectedCheckMark.Active;

    /// <summary>
    /// Sets the picture but not the frames: a caller follows it with SetSelected, which needs
    /// isFacebookPicture to be up to date.
    /// </summary>
    public void SetPicture(ProfilePictureKey key)
    {
        portrait.SetupPicture(key);
        portrait.Active = true;
        facebookPortrait.Active = false;
        isFacebookPicture = false;
    }

    public void SetFacebookPicture(string? id, string? address)
    {
        // Both values are needed. With an id but a blank address the item still asks to connect,
        // and its portrait stays hidden.
        var linked = !string.IsNullOrWhiteSpace(id) && !string.IsNullOrWhiteSpace(address);
        facebookConnectContainer.Active = !linked;
        portrait.Active = linked;
        if (linked)
        {
            portrait.SetupFacebookPicture(id, address);
        }

        isFacebookPicture = true;
        // SetSelected leaves the two frames of a social item alone, so they are put away here.
        selectedPortrait.Active = notSelectedPortrait.Active = false;
        facebookPortrait.Active = true;
    }

    public void SetSelected(bool selected)
    {
        if (!isFacebookPicture)
        {
            notSelectedPortrait.Active = !selected;
            selectedPortrait.Active = selected;
        }

        selectedCheckMark.Active = selected;
    }
}

/// <summary>The large preview, the name with its button, the grid of pictures and the save button.</summary>
public sealed class EditProfilePopupView : PopupView
{
    private const int Columns = 4;

    private readonly PopupFrame _frame;
    private readonly Dictionary<ProfilePictureKey, ProfilePictureItem> _selectablePictures = [];

    public EditProfilePopupView()
    {
        closeButton = Buttons.Close();
        _frame = new PopupFrame("profile.edit.title", closeButton);
        profilePicturePortrait = new ProfilePicturePortrait(200);
        playerNameText = new KBRText(TextStyles.Title.AlignedLeft() with { Size = 48 }) { Wraps = false }.Sized(380, 72);
        editNameButton = Buttons.Small("profile.edit.name", KitColor.Blue, 280).Named("EditNameButton");
        saveButton = Buttons.Primary("save", 400).Named("SaveButton");
        bgButton = new KBRButton { Name = "BackgroundButton" };
        pictureGrid = new Column(12) { Name = "PictureGrid" };
    }

    public event Action? OnClosePressed;
    public event Action? OnEditNamePressed;
    public event Action? OnSavePressed;
    public event Action<ProfilePictureKey>? OnPicturePressed;

    public KBRText playerNameText { get; }
    public KBRButton closeButton { get; }
    public KBRButton bgButton { get; }
    public KBRButton editNameButton { get; }
    public KBRButton saveButton { get; }
    public ProfilePicturePortrait profilePicturePortrait { get; }
    public Column pictureGrid { get; }
    public ProfilePictureItem? selectedItem { get; private set; }
    public string? facebookId { get; private set; }
    public string? facebookPictureAddress { get; private set; }
    public IReadOnlyDictionary<ProfilePictureKey, ProfilePictureItem> selectablePictures => _selectablePictures;

    public void SetData(EditProfilePopupData data)
    {
        // The player comes first, as the social item is filled from the id and address stored
        // here.
        SetPlayer(data.PlayerName, data.PlayerMetadata);
        InstantiateProfilePictures(data.AvailablePictures);
    }

    public void SetPlayer(string? name, IPlayerMetadata metadata)
    {
        (facebookId, facebookPictureAddress) = (metadata.FacebookId, metadata.LargeFacebookPicture);
        UpdatePlayerName(name);
    }

    public void UpdatePlayerName(string? name) => playerNameText.SetPlayerText(name);

    public void UpdateFacebookItem(string? id, string? largeAddress)
    {
        (facebookId, facebookPictureAddress) = (id, largeAddress);
        // The large preview is not touched; it takes the new values when the Facebook item is next
        // selected.
        if (_selectablePictures.TryGetValue(ProfilePictureKey.Facebook, out var item))
        {
            item.SetFacebookPicture(id, largeAddress);
        }
    }

    /// <summary>Highlights the item of the key and previews it. A key that is not offered falls back to the default picture.</summary>
    public void SetSelectedItem(ProfilePictureKey key)
    {
        // Cleared before the new item is set, so that pressing the selected item again leaves it
        // selected.
        selectedItem?.SetSelected(false);
        if (!_selectablePictures.TryGetValue(key, out var item))
        {
            // The key is replaced as well, so that the preview shows the default picture too. If
            // that one is not in the grid either, the preview still shows it and no item is
            // highlighted.
            key = ProfilePictureKey.Cat;
            item = _selectablePictures.GetValueOrDefault(key);
        }

        selectedItem = item;
        item?.SetSelected(true);
        if (key == ProfilePictureKey.Facebook)
        {
            profilePicturePortrait.SetupFacebookPicture(facebookId, facebookPictureAddress);
        }
        else
        {
            profilePicturePortrait.SetupPicture(key);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        (OnClosePressed, OnEditNamePressed, OnSavePressed, OnPicturePressed) = (null, null, null, null);
    }

    protected override Node Build() => _frame.With(
        new Row(24) { profilePicturePortrait, new Column(16) { playerNameText, editNameButton } },
        new Sprite("ui/inset", PopupFrame.ContentWidth, 0) { Name = "GridWell" }.With(pictureGrid),
        saveButton);

    protected override void Initialize()
    {
        base.Initialize();
        // The lambdas read the events at the click, so the popup may subscribe after the view is
        // initialised. The close and background buttons both end in the same event.
        closeButton.Clicked += () => OnClosePressed?.Invoke();
        bgButton.Clicked += () => OnClosePressed?.Invoke();
        editNameButton.Clicked += () => OnEditNamePressed?.Invoke();
        saveButton.Clicked += () => OnSavePressed?.Invoke();
    }

    private void InstantiateProfilePictures(IReadOnlyList<ProfilePictureKey> pictures)
    {
        // The social item takes the first place, whether or not the list names it, and without a
        // link it offers to connect.
        var social = AddItem(ProfilePictureKey.Facebook);
        social.SetFacebookPicture(facebookId, facebookPictureAddress);
        social.SetSelected(false);
        foreach (var key in pictures)
        {
            // Facebook already has its item, Undefined gets none, and a repeated key would add a
            // second item that takes over the first one's entry.
            if (key is ProfilePictureKey.Facebook or ProfilePictureKey.Undefined || _selectablePictures.ContainsKey(key))
            {
                continue;
            }

            var item = AddItem(key);
            item.SetPicture(key);
            item.SetSelected(false);
        }

        // The grid's parent is the sprite that Build placed around it, so the view must be built
        // before SetData.
        var well = (Sprite)pictureGrid.Parent!;
        // Rounds up to whole rows: 9 items give (9 + 3) / 4 = 3, and a height of 3 * 172 + 28 =
        // 544.
        var rows = (_selectablePictures.Count + Columns - 1) / Columns;
        well.Size = new Vector2(PopupFrame.ContentWidth, rows * (ProfilePictureItem.Side + 12) + 28);
        pictureGrid.Anchored(Anchor.Center);
    }

    private ProfilePictureItem AddItem(ProfilePictureKey key)
    {
        // A new row begins at 0, 4 and 8 items. The count is read before the new item is stored,
        // so the last row has room for it.
        if (_selectablePictures.Count % Columns == 0)
        {
            pictureGrid.Add(new Row(12) { Name = "PictureRow" });
        }

        var item = ((Row)pictureGrid.Children[^1]).Add(new ProfilePictureItem { Name = $"Picture{key}" });
        _selectablePictures[key] = item;
        item.OnItemPressed += () => OnPicturePressed?.Invoke(key);
        return item;
    }
}

/// <summary>Previews a picture until save stores it; the name goes through the name popup, over which this one hides.</summary>
public sealed class EditProfilePopup(PlayerProfileManager playerProfileManager, AssociationManager associationManager)
    : Popup<EditProfilePopupView, EditProfilePopupData>
{
    private readonly DisposableBag _messageSubscriptions = new();
    private Action? _closeCallback;

    /// <summary>
    /// The choice so far, which SaveChanges stores; without a press it is the stored picture or its
    /// fallback.
    /// </summary>
    public ProfilePictureKey SelectedProfilePicture { get; private set; }

    public override async Task Initialize(EditProfilePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        _closeCallback = Data.CloseCallback;
        SelectedProfilePicture = Data.PlayerMetadata.SelectedProfilePicture;
        view.SetData(Data);
        view.SetSelectedItem(SelectedProfilePicture);
        // The view has already fallen back for an unknown key; this makes the value to save match
        // what it shows. It needs the items made by SetData.
        SelectedProfilePicture = OfferedOrDefault(SelectedProfilePicture);
        _messageSubscriptions.Add(Broker.Subscribe<PlayerNameChangedEvent>(OnPlayerNameChanged));
        _messageSubscriptions.Add(Broker.Subscribe<PlayerProfilePictureChanged>(OnPlayerPictureChanged));
        view.OnClosePressed += GoBack;
        view.OnEditNamePressed += ShowNamePopup;
        view.OnSavePressed += SaveChanges;
        view.OnPicturePressed += OnProfilePictureSelected;
    }

    public override void GoBack()
    {
        base.GoBack();
        Close();
    }

    public void OnProfilePictureSelected(ProfilePictureKey key)
    {
        // Without a linked account the press starts the sign-in instead, and the selection stays
        // as it was.
        if (key == ProfilePictureKey.Facebook && string.IsNullOrWhiteSpace(Data.PlayerMetadata.FacebookId))
        {
            associationManager.SignInFlow(ProviderType.Facebook, DisposeToken).Forget();
            return;
        }

        SelectedProfilePicture = key;
        View.SetSelectedItem(key);
    }

    public void SaveChanges()
    {
        playerProfileManager.SetProfilePicture(SelectedProfilePicture);
        GoBack();
    }

    public void ShowNamePopup()
    {
        // Hidden but not closed, so a picture chosen and not yet saved outlives the name popup.
        // The new name arrives through PlayerNameChangedEvent.
        Disappear(isImmediate: true).Forget();
        PopupManager.Open(new PlayerNamePopupData(PlayerNamePopupSource.Profile, showDarkinator: false), PopupShowActions.DoNothing, DisposeToken)
            .Forget();
    }

    public override void Dispose()
    {
        // The handlers attached in Initialize are removed while the view is still there, before
        // the base class is disposed.
        if (View is not null)
        {
            View.OnClosePressed -= GoBack;
            View.OnEditNamePressed -= ShowNamePopup;
            View.OnSavePressed -= SaveChanges;
            View.OnPicturePressed -= OnProfilePictureSelected;
        }

        base.Dispose();
        _messageSubscriptions.Dispose();
        // Runs last, after the popup's own clean-up, and once: the field is cleared so that a
        // second Dispose does not repeat it.
        _closeCallback?.Invoke();
        _closeCallback = null;
    }

    // A stored picture that this game does not offer, as a newer game may have chosen, is saved as the default one.
    private ProfilePictureKey OfferedOrDefault(ProfilePictureKey key) =>
        View.selectablePictures.ContainsKey(key) ? key : ProfilePictureKey.Cat;

    private void OnPlayerNameChanged(PlayerNameChangedEvent message) => View.UpdatePlayerName(message.PlayerName);

    private void OnPlayerPictureChanged(PlayerProfilePictureChanged message) => View.SetSelectedItem(message.SelectedProfilePicture);
}
