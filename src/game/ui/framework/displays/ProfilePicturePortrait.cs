using Kelbrine.Data;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>A player's picture in a frame: one of the built-in portraits, or their picture on the social network.</summary>
public sealed class ProfilePicturePortrait : Node, IDisposable
{
    private const float PictureShare = 184 / 208f;
    private const float CornerShare = 40 / 208f;

    /// <summary>The width of a picture's place for which its offset is given.</summary>
    private const float ReferenceSize = 92;

    private readonly Sprite _portrait;
    private readonly Photo _photo;
    private FacebookImageHandler? _facebookImageHandler;

    public ProfilePicturePortrait(float side = 104)
    {
        Size = new Vector2(side);
        var inner = side * PictureShare;
        Add(new Plate(Palette.Cream.Base, side * CornerShare).Sized(inner, inner));
        _portrait = Add(new Sprite(null, inner, inner));
        _photo = new Photo().Stretched();
        Add(new Mask { CornerRadius = side * CornerShare }.Sized(inner, inner).With(_photo).Inactive());
        Add(new Sprite("ui/portrait-frame", side, side));
    }

    public FBImageSize FbImageMaxSize { get; init; } = FBImageSize.Normal;

    /// <summary>Asks the cache to keep a social-network picture for the whole run.</summary>
    public bool IsPersistentReference { get; init; }

    private static IReadOnlyDictionary<ProfilePictureKey, ProfilePicture> Pictures =>
        ProfilePictureCollection.BuiltIn.PicturesMap;

    /// <summary>A key without a portrait, as another player's newer game may send, shows the cat.</summary>
    public static string ArtOf(ProfilePictureKey key) => PictureOf(key).SpriteAsset;

    /// <summary>The built-in portrait shown, or null while the place of a social-network picture is.</summary>
    public string? ShownArt => _photo.Parent!.Active ? null : _portrait.Key;

    public void SetupPicture(ProfilePictureKey key)
    {
        Dispose();
        ShowBuiltIn(key);
    }

    private void ShowBuiltIn(ProfilePictureKey key)
    {
        _photo.Parent!.Active = false;
        var picture = PictureOf(key);
        _portrait.Key = picture.SpriteAsset;
        _portrait.Position = picture.Offset * (_portrait.Size.X / ReferenceSize);
    }

    private static ProfilePicture PictureOf(ProfilePictureKey key) =>
        Pictures.GetValueOrDefault(key) ?? Pictures[ProfilePictureKey.Cat];

    /// <summary>
    /// Shows the social network's picture, or the built-in <paramref name="fallback"/> where there is none; a rival's
    /// portrait passes <paramref name="skipIfSilhouette"/>, so that the network's grey stand-in counts as none.
    /// </summary>
    public void SetupFacebookPicture(
        string? facebookId, string? address, bool skipIfSilhouette = false, ProfilePictureKey fallback = ProfilePictureKey.Cat)
    {
        if (string.IsNullOrWhiteSpace(facebookId) || string.IsNullOrWhiteSpace(address)
            || this.OptionalService<IFBImages>() is not { } cache)
        {
            SetupPicture(fallback);
            return;
        }

        Dispose();
        _photo.Parent!.Active = true;
        // A picture that cannot be had, such as one that is not a PNG or is too large, leaves the default portrait.
        _facebookImageHandler = new(
            cache, facebookId, address, _photo, FbImageMaxSize, IsPersistentReference, () => ShowBuiltIn(fallback), skipIfSilhouette);
        if (IsLive)
        {
            _facebookImageHandler.Load();
        }
    }

    public void Dispose()
    {
        _facebookImageHandler?.Dispose();
        (_facebookImageHandler, _portrait.Key, _photo.Parent!.Active) = (null, null, false);
    }

    protected override void OnEnable() => _facebookImageHandler?.Load();

    protected override void OnDisable() => _facebookImageHandler?.Dispose();
}

/// <summary>The player's own picture on the HUD, which follows their choice. It stays hidden until it is initialised.</summary>
public sealed class PlayerProfilePicture : Node
{
    private readonly ProfilePicturePortrait _portrait;

    public PlayerProfilePicture(float side = 120) =>
        _portrait = this.Sized(side, side).Inactive().Add(new ProfilePicturePortrait(side) { IsPersistentReference = true });

    public void Initialize(bool featureEnabled, IOwnProfile profile)
    {
        Active = featureEnabled;
        if (featureEnabled)
        {
            Broker.Subscribe<PlayerProfilePictureChanged>(change => Show(change.SelectedProfilePicture, profile)).AddTo(this);
            Show(profile.ReadOnlyPlayerMetadata.SelectedProfilePicture, profile);
        }
    }

    private void Show(ProfilePictureKey key, IOwnProfile profile)
    {
        if (key == ProfilePictureKey.Facebook)
        {
            _portrait.SetupFacebookPicture(
                profile.ReadOnlyPlayerMetadata.FacebookId, profile.ReadOnlyPlayerMetadata.LargeFacebookPicture);
        }
        else
        {
            _portrait.SetupPicture(key);
        }
    }
}

/// <summary>The player's picture as a button that opens their own profile.</summary>
public sealed class PlayerProfileButton : KBRButton
{
    private readonly PlayerProfilePicture _picture;

    public PlayerProfileButton(float side = 120)
    {
        _picture = this.Sized(side, side).Inactive().Add(new PlayerProfilePicture(side));
        Clicked += OpenSelfProfileEditMode;
    }

    public void Initialize(bool featureEnabled, IOwnProfile profile)
    {
        Active = featureEnabled;
        _picture.Initialize(featureEnabled, profile);
    }

    public void OpenSelfProfileEditMode() => this.OpenShortcut(PopupShortcut.OwnProfile, "MainScreen", PopupShowActions.CloseAll);
}
