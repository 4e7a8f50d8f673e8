using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Meta.Events.Champions;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A stage over the whole screen, on which rewards stand in a ring or spring from a chest.</summary>
public sealed class RewardClaimPopupView : PopupView
{
    public const int ChestRewardSlots = 12;

    private const string LockName = "RewardClaimPopupView";
    private const float ItemSide = 320;
    // Eight items at half size fill the ring of the wide overview; past that they would lie on one another, so each
    // further item shrinks them all by the same share.
    private const int RoomyRingCount = 8;
    private const float TwoItemModeScale = 0.75f;
    private const float TwoItemModeFDistance = 150;
    private const float MultipleModeScale = 0.5f;
    private const float MultipleModeFDistance = 250;
    private const float ChestY = -120;
    private const float RowsBottom = 152;
    private const float FadeSeconds = 0.25f;

    private readonly Node _scenery = new Node("Scenery").Stretched();
    private readonly Sprite _halo = new("fx/glow", 2000, 2000);
    private bool _isSpecialUI;
    private readonly Sprite _vortex = Pictures.Rays(1300);
    private readonly Node _items = new("Items");
    private readonly KBRText _titleText = Texts.Gold(width: 740, height: 200);
    private readonly Ribbon _specialTitle = new(null, 760, PopupTheme.Champions);
    private readonly ParticleEmitter _confetti = Flourishes.Confetti();
    private IDisposable? _inputLock;

    public PlainButton OpenChestButton { get; } = new(KitColor.Orange) { Name = nameof(OpenChestButton), Active = false };
    public PlainButton ConfirmButton { get; } = new(KitColor.Green) { Name = "ClaimButton", Active = false };
    public Node ChestContainer { get; } = new Node(nameof(ChestContainer)).At(0, ChestY);

    /// <summary>Silences every other button, but only while the popup is on screen: one that covers it must still work.</summary>
    public bool LocksInput
    {
        get;
        set
        {
            field = value;
            SetLocked(value && IsLive);
        }
    }

    public void PrepareView(RewardClaimPopupData data)
    {
        OpenChestButton.Label.Text = data.OpenChestButtonText ?? data.ConfirmButtonText;
        ConfirmButton.Label.Text = data.ConfirmButtonText;
        _titleText.Text = _specialTitle.Title.Text = data.Title;
        (_titleText.Active, _specialTitle.Active) = (!data.IsSpecialTitle, data.IsSpecialTitle);
        var light = data.IsSpecialUI ? Palette.Orange : Palette.Blue;
        (_halo.Tint, _vortex.Tint) = (light.Base, light.Light.WithAlpha(0.6f));
        _isSpecialUI = data.IsSpecialUI;
    }

    /// <summary>Clears the view of the HUD for the flights, and closes it again for the next chest.</summary>
    public Tween FadeScenery(bool isShown) => _scenery.FadeTo(isShown ? 1 : 0, FadeSeconds);

    /// <summary>Deals the rewards from the middle into a ring.</summary>
    public List<Node> ShowOverview(IReadOnlyList<ResourceData> rewards)
    {
        var (radius, startAngle, scale) = rewards.Count switch
        {
            1 => (0, 0, 1),
            2 => (TwoItemModeFDistance, 180, TwoItemModeScale),
            _ => (MultipleModeFDistance, 90, MultipleModeScale * Math.Min(1, (float)RoomyRingCount / rewards.Count)),
        };
        Burst(Vector2.Zero);
        return
        [
            .. rewards.Select((reward, index) =>
                Deal(reward, index, Vector2.Zero, radius * Maths.Direction(startAngle + 360f * index / rewards.Count), scale)),
        ];
    }

    /// <summary>Throws as much of a chest's content as there are slots into rows above it.</summary>
    public List<Node> ShowChestRewards(IReadOnlyList<ResourceData> rewards)
    {
        var count = Math.Min(rewards.Count, ChestRewardSlots);
        var columns = count > 9 ? 4 : count == 4 ? 2 : 3;
        var rows = (count + columns - 1) / columns;
        var scale = rows > 2 ? 0.36f : rows > 1 ? 0.5f : 0.62f;
        var cell = ItemSide * scale * new Vector2(rows > 1 ? 1.4f : 1.25f, 1.22f);
        Burst(ChestContainer.Position);
        return [.. rewards.Take(count).Select((reward, i) => Deal(reward, i, ChestContainer.Position, Slot(i), scale))];

        Vector2 Slot(int index)
        {
            var row = index / columns;
            var inRow = Math.Min(columns, count - row * columns);
            return cell * new Vector2(index % columns - (inRow - 1) / 2f, rows - row - 0.5f) + new Vector2(0, RowsBottom);
        }
    }

    /// <summary>The chest's shimmer loops for as long as the popup is open, and ends with it.</summary>
    public override void Dispose()
    {
        LocksInput = false;
        if (!IsDisposed)
        {
            AudioManager.PlayFx(SoundEffects.StopSfxCelebrationEpisodeCompleteChestLoop);
        }

        base.Dispose();
    }

    protected override Node Build()
    {
        // Both reach far beyond the safe area. The shield stays when the scenery has faded.
        var backdrop = new Box(Palette.Ink.Dark).Stretched(-UiCanvas.Height).Faded(0.94f);
        var shield = new Node("Shield") { ReceivesInput = true }.Stretched(-UiCanvas.Height);
        var title = new Node("Title") { _titleText, _specialTitle }.Anchored(Anchor.Top, 0, -224);
        return new Node("Container").Stretched().With(
            shield,
            _scenery.With(backdrop, _halo, _vortex, new Sprite("fx/glow", 720, 720), Flourishes.Twinkles(760), title),
            ChestContainer,
            _confetti,
            _items,
            OpenChestButton.Anchored(Anchor.Bottom, 0, 304),
            ConfirmButton.Anchored(Anchor.Bottom, 0, 304));
    }

    protected override void Initialize() => AudioManager.PlayFx(SoundEffects.PlaySfxCelebrationEpisodeCompleteChestLoop);

    protected override void OnEnable() => SetLocked(LocksInput);

    protected override void OnDisable() => SetLocked(false);

    private void SetLocked(bool isLocked)
    {
        _inputLock?.Dispose();
        _inputLock = isLocked ? KBRButton.IsInputLocked.Hold(LockName) : null;
    }

    private void Burst(Vector2 position) => _confetti.At(position).Play();

    private Node Deal(ResourceData reward, int index, Vector2 from, Vector2 to, float scale)
    {
        var item = _items.Add(new ResourceItemViewHelper(ItemSide).At(from));

        // In the champions league's look each reward stands in a golden glow, with the league's trophy at its shoulder.
        var glow = item.Add(new Sprite("fx/glow", ItemSide * 1.5f, ItemSide * 1.5f) { Tint = Palette.Yellow.Light }
            .Anchored(Anchor.Top, 0, -ItemSide / 2));
        glow.SendToBack();
        var trophy = item.Add(Sprite.Icon("resources/trophy", ItemSide * 0.42f).Anchored(Anchor.Top, ItemSide * 0.4f, -ItemSide * 0.12f));
        item.AddComponent(new ChampionsAwareActivations { ToActivate = [glow, trophy] }).Activate(_isSpecialUI);
        item.SetData(reward);
        item.Icon.Rocking(index);
        item.PopIn(index * 0.06f, scale);
        item.MoveTo(to, 0.4f).Eased(Ease.OutBack).Delayed(index * 0.06f);
        return item;
    }
}
