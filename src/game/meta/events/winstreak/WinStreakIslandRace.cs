using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>
/// The fixed view of the island race: a camera above the water, looking down the chain of islands, that turns a point
/// of the race's world (x across, y up, z away from the camera, in island units) into the canvas. Far things are higher
/// and smaller, and whatever is behind the camera is not drawn.
/// </summary>
public readonly record struct RaceProjection(float FocalLength, float CameraHeight, float HorizonY, float CameraZ)
{
    public const float NearestDepth = 0.8f;

    public static RaceProjection Standard(float cameraZ) => new(FocalLength: 900, CameraHeight: 2.2f, HorizonY: 480, cameraZ);

    public float DepthOf(Vector3 point) => point.Z - CameraZ;

    public bool Sees(Vector3 point) => DepthOf(point) >= NearestDepth;

    public Vector2 ToCanvas(Vector3 point)
    {
        var depth = MathF.Max(NearestDepth, DepthOf(point));
        return new Vector2(point.X * FocalLength / depth, HorizonY - (CameraHeight - point.Y) * FocalLength / depth);
    }

    /// <summary>How much larger than at the reference depth of 3 units a thing at this point is drawn.</summary>
    public float ScaleAt(Vector3 point) => 3 / MathF.Max(NearestDepth, DepthOf(point));
}

/// <summary>Something that stands in the race's world, and is drawn where the projection puts it.</summary>
public abstract class RaceBody : Node
{
    private Vector3 _world;

    protected RaceBody(string name) : base(name)
    {
    }

    /// <summary>Set whenever a body moves, so that the scene is laid out again in that frame only.</summary>
    public Action? Moved { get; set; }

    public Vector3 World
    {
        get => _world;
        set
        {
            _world = value;
            Moved?.Invoke();
        }
    }

    /// <summary>Whether its size follows its depth; the avatars keep one size on the screen, as markers do.</summary>
    protected virtual bool ScalesWithDepth => true;

    public void Place(in RaceProjection projection)
    {
        Visible = projection.Sees(World);
        Position = projection.ToCanvas(World);
        BaseScale = ScalesWithDepth ? projection.ScaleAt(World) : 1;
        OnPlaced(projection);
    }

    /// <summary>The scale that the depth gives; the body's own animations multiply it.</summary>
    protected float BaseScale { get; private set; } = 1;

    /// <summary>Lays out what hangs from the body once the body itself stands where the projection puts it.</summary>
    protected virtual void OnPlaced(in RaceProjection projection)
    {
    }
}

/// <summary>One island of the chain. The one of a stage already passed has sunk.</summary>
public sealed class WinStreakIsland : RaceBody
{
    private const float IslandDrop = -24;

    private const float SinkSeconds = 1.1f;

    private readonly Sprite _island;
    private readonly Sprite _foamParticle;
    private readonly Node _body;
    private readonly Vector3[] _deathPositions;
    private bool _sinked;

    public WinStreakIsland(int index, int count, Vector3 world) : base($"Island{index}")
    {
        var art = index == 0 ? "events/island-start" : index == count - 1 ? "events/island-goal" : "events/island";
        _body = Add(new Node("Body"));
        // The middle of the island's grassy top lies at the point that the racers stand around, so that they stand on it.
        _island = _body.Add(new Sprite(art, 384, 320).At(0, IslandDrop));
        _foamParticle = Add(new Sprite("fx/ring", 420, 150) { Tint = new Rgba(1, 1, 1, 0.8f) }.At(0, IslandDrop - 80).Inactive());
        World = world;
        _deathPositions =
        [
            world + new Vector3(-0.95f, -0.25f, -0.35f),
            world + new Vector3(0.95f, -0.25f, -0.25f),
            world + new Vector3(0.1f, -0.25f, -1.1f),
        ];
    }

    /// <summary>The point the avatars stand around.</summary>
    public Vector3 IslandCenter => World;

    public bool IsSunk => _sinked;

    public Vector3 GetDeathPosition(int index) => _deathPositions[index % _deathPositions.Length];

    /// <summary>An island of a stage already passed starts under the water.</summary>
    public void Initialize(bool startSinked)
    {
        _sinked = startSinked;
        (_body.Active, _body.Alpha, _body.Position) = (!startSinked, 1, Vector2.Zero);
    }

    /// <summary>Foam rises and the island goes under.</summary>
    public async Task Sink(CancellationToken cancellationToken)
    {
        _foamParticle.Active = true;
        _foamParticle.Scaled(0.5f).Alpha = 0;
        AudioManager.PlayFx(SoundEffects.PlaySfxUIPopupClose);
        var sinking = new Sequence()
            .Append(_body.MoveTo(new Vector2(0, -120), SinkSeconds).Eased(Ease.InQuad))
            .Join(_body.FadeTo(0, SinkSeconds).Eased(Ease.InCubic))
            .Join(_foamParticle.ScaleTo(1.2f, SinkSeconds * 0.6f).Eased(Ease.OutQuad))
            .Join(_foamParticle.FadeTo(1, SinkSeconds * 0.3f))
            .Append(_foamParticle.FadeTo(0, 0.4f))
            .Append(() => _sinked = true)
            .For(this);
        try
        {
            await sinking.WaitAsync(cancellationToken);
        }
        finally
        {
            sinking.Kill();
        }

        await Wait.Until(() => _sinked, cancellationToken);
        (_body.Active, _foamParticle.Active) = (false, false);
    }

    public void Dispose() => Tweens.Kill(this);

    protected override void OnLateUpdate()
    {
        Scale = new Vector2(BaseScale);
    }
}

/// <summary>A racer on the islands: a pawn with a face, that jumps on to the next island or into the water.</summary>
public sealed class WinStreakAvatar : RaceBody
{
    private static readonly string[] Colours = ["blue", "green", "orange", "purple", "red", "yellow"];

    /// <summary>Where the shadow lies under the feet of a pawn that stands.</summary>
    private static readonly Vector2 ShadowAt = new(0, -44);

    private const float HighestHop = 0.75f;

    private readonly Node _pose;
    private readonly Sprite _winStateVFX;
    private readonly Sprite _shadow;
    private readonly float _fixedSize;
    private Vector3 _randomOffset;
    private float _hop;
    private Sequence? _sequence;
    private bool _initialized;

    public WinStreakAvatar(int index, bool isPlayer) : base(isPlayer ? "PlayerAvatar" : $"Racer{index}")
    {
        _fixedSize = isPlayer ? 1.25f : 0.9f;
        _shadow = Add(new Sprite("fx/dot", 64, 20) { Tint = new Rgba(0.08f, 0.12f, 0.24f, 0.35f) }.At(ShadowAt));
        _pose = Add(new Node("Pose"));
        _winStateVFX = _pose.Add(new Sprite("fx/glow", 150, 150) { Tint = new Rgba(1, 0.9f, 0.47f, 0.85f) }.At(0, 10).Inactive());
        _pose.Add(new Sprite($"events/racer-{(isPlayer ? "yellow" : Colours[index % Colours.Length])}", 64, 96));
        ProfilePicture = _pose.Add(new ProfilePicturePortrait(isPlayer ? 60 : 52).At(0, 58));
        if (isPlayer)
        {
            _pose.Add(new Sprite("events/avatar-frame", 70, 70).At(0, 58));
        }
    }

    public ProfilePicturePortrait ProfilePicture { get; }

    /// <summary>The social id whose picture it shows, empty for a built-in one.</summary>
    public string RandomPicId { get; private set; } = "";

    public float JumpDuration { get; init; } = 1;

    public float DieDuration { get; init; } = 1;

    public bool IsOut { get; private set; }

    /// <summary>Where it is drawn among the avatars: the higher in front. Seven places to each step of its order.</summary>
    public int BaseSortingOrder { get; private set; }

    protected override bool ScalesWithDepth => false;

    public void Initialize(
        Vector3 targetIslandCenter,
        Vector3 randomOffset,
        int sortingOrder,
        ProfilePictureKey builtInProfilePicture,
        string randomFacebookId,
        bool playAppear)
    {
        Tweens.Kill(_pose);
        _randomOffset = randomOffset;
        BaseSortingOrder = 7 * sortingOrder;
        (IsOut, _pose.Alpha, _pose.Scale, _pose.Position, _winStateVFX.Active, _shadow.Active, _hop) =
            (false, 1, Vector2.One, Vector2.Zero, false, true, 0);
        ProfilePicture.SetupPicture(builtInProfilePicture);
        RandomPicId = SocialPictures.IsPlainId(randomFacebookId?.Trim()) ? randomFacebookId!.Trim() : "";
        SocialPictures.Show(ProfilePicture, RandomPicId, builtInProfilePicture);
        World = targetIslandCenter + randomOffset;
        if (playAppear)
        {
            _pose.Scaled(0.2f).ScaleTo(1, 0.35f).Eased(Ease.OutBack);
        }

        _initialized = true;
    }

    /// <summary>Crouches, takes off, and lands on the next island at its own place in the formation.</summary>
    public async Task JumpToNextIsland(Vector3 targetIslandCenter, float delay, CancellationToken cancellationToken)
    {
        await Wait.Seconds(delay, cancellationToken);
        await Bounce(cancellationToken);
        await Fly(targetIslandCenter + _randomOffset, JumpDuration, height: HighestHop, cancellationToken);
        VibrationManager.Vibrate(VibrationType.MainMenu);
        await Land(cancellationToken);
    }

    /// <summary>Leaps into the water and is gone.</summary>
    public async Task JumpToDeath(Vector3 deathTarget, CancellationToken cancellationToken)
    {
        Bounce(cancellationToken).Forget();
        _shadow.Active = false;
        await Fly(deathTarget, DieDuration, height: 0.8f, cancellationToken);
        VibrationManager.Vibrate(VibrationType.MainMenu);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIPopupClose);
        IsOut = true;
        _sequence = new Sequence()
            .Append(_pose.ScaleTo(new Vector2(1.3f, 0.2f), 0.25f).Eased(Ease.InQuad))
            .Join(_pose.FadeTo(0, 0.3f))
            .For(_pose);
        await _sequence.WaitAsync(cancellationToken);
    }

    public void WinState() => _winStateVFX.Active = !IsOut;

    public void Dispose()
    {
        _initialized = false;
        _sequence?.Kill();
        Tweens.Kill(_pose);
        Tweens.Kill(this);
        ProfilePicture.Dispose();
        RandomPicId = "";
    }

    protected override void OnLateUpdate()
    {
        if (_initialized)
        {
            Scale = new Vector2(_fixedSize);
        }
    }

    // In the air the shadow stays on the ground under the pawn, smaller and fainter the higher it is, so a leap reads as one.
    protected override void OnPlaced(in RaceProjection projection)
    {
        var ground = projection.ToCanvas(World - new Vector3(0, _hop, 0));
        var lift = Maths.Clamp01(_hop / HighestHop);
        _shadow.Position = ShadowAt + ((ground - Position) / _fixedSize);
        (_shadow.Scale, _shadow.Alpha) = (new Vector2(1 - (0.3f * lift)), 1 - (0.25f * lift));
    }

    private async Task Bounce(CancellationToken cancellationToken)
    {
        var squat = new Sequence()
            .Append(_pose.ScaleTo(new Vector2(1.15f, 0.8f), 0.12f).Eased(Ease.OutQuad))
            .Append(_pose.ScaleTo(new Vector2(0.9f, 1.15f), 0.08f).Eased(Ease.OutQuad))
            .For(_pose);
        await squat.WaitAsync(cancellationToken);
    }

    private async Task Land(CancellationToken cancellationToken)
    {
        var settle = new Sequence()
            .Append(_pose.ScaleTo(new Vector2(1.12f, 0.86f), 0.08f))
            .Append(_pose.ScaleTo(1, 0.2f).Eased(Ease.OutBack))
            .For(_pose);
        await settle.WaitAsync(cancellationToken);
    }

    // One move of three axes at once: across eased in and out, away and up straight, and a hop over the water.
    private async Task Fly(Vector3 target, float duration, float height, CancellationToken cancellationToken)
    {
        var from = World;
        _sequence?.Kill();
        _sequence = new Sequence().Append(Tween.Progress(duration, t =>
        {
            var across = Ease.InOutQuad.Evaluate(t);
            _hop = height * 4 * t * (1 - t);
            World = new Vector3(
                from.X + (target.X - from.X) * across,
                from.Y + (target.Y - from.Y) * t + _hop,
                from.Z + (target.Z - from.Z) * t);
        })).For(this);
        try
        {
            await _sequence.WaitAsync(cancellationToken);
        }
        catch (OperationCanceledException)
        {
            _sequence.Kill();
            throw;
        }
    }
}

/// <summary>
/// The race scene: the chain of islands, the player in front and the racers in a grid behind, and the moves of a stage.
/// Everything is laid out again only in a frame in which something moved.
/// </summary>
public sealed class WinStreakPopupController : Node
{
    public const int IslandCount = WinStreakManager.RewardLevel + 1;
    public const int MaxRacers = 16;
    private const float IslandSpacing = 4;
    private const float CameraBack = 3;
    private const float CameraGlideSeconds = 0.9f;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("WinStreakPopupController");

    private readonly List<WinStreakIsland> _islands = [];
    private readonly List<WinStreakAvatar> _npcAvatars = [];
    private readonly Node _islandLayer;
    private readonly Node _avatarLayer;
    private readonly List<WinStreakAvatar> _byOrder = [];
    private RaceProjection _projection = RaceProjection.Standard(-CameraBack);
    private bool _moved = true;

    public WinStreakPopupController() : base("IslandRace")
    {
        _islandLayer = Add(new Node("Islands"));
        _avatarLayer = Add(new Node("Avatars"));
        for (var index = 0; index < IslandCount; index++)
        {
            var x = index % 2 == 0 ? -0.45f : 0.45f;
            var island = _islandLayer.Add(new WinStreakIsland(index, IslandCount, new Vector3(x, 0, index * IslandSpacing)));
            island.Moved = MarkMoved;
            island.SiblingIndex = 0;
            _islands.Add(island);
        }

        PlayerAvatar = _avatarLayer.Add(new WinStreakAvatar(0, isPlayer: true) { Moved = MarkMoved });
        for (var index = 0; index < MaxRacers; index++)
        {
            _npcAvatars.Add(_avatarLayer.Add(new WinStreakAvatar(index, isPlayer: false) { Moved = MarkMoved }.Inactive()));
        }
    }

    public IReadOnlyList<WinStreakIsland> Islands => _islands;

    public WinStreakAvatar? PlayerAvatar { get; }

    public IReadOnlyList<WinStreakAvatar> NpcAvatars => _npcAvatars;

    /// <summary>Per-axis jitter of a racer's place.</summary>
    public Vector3 AvatarRandomValue { get; init; } = new(0.05f, 0, 0.015f);

    /// <summary>The longest wait of a racer before it jumps.</summary>
    public float AvatarJumpRandomDelay { get; init; } = 0.45f;

    /// <summary>The racers' grid: across between columns, away between rows.</summary>
    // The rows stand close, one behind the other, so that the crowd keeps to the top of its island.
    public Vector3 FixedDistanceBetweenAvatars { get; init; } = new(0.24f, 0, 0.07f);

    public int CurrentIslandIndex { get; private set; }

    public int PlacedRacers { get; private set; }

    public void Initialize(
        int startingIslandIndex,
        int npcAvatarCount,
        IReadOnlyList<string>? randomCompetitorIds,
        ProfilePictureKey playerProfilePictureKey,
        string? playerFacebookId,
        bool playAppear)
    {
        CurrentIslandIndex = Math.Clamp(startingIslandIndex, 0, IslandCount - 1);
        LookAt(CurrentIslandIndex);
        InitializeIslands();
        InitializePlayer(playerProfilePictureKey, playerFacebookId, playAppear);
        InitializeAvatars(npcAvatarCount, randomCompetitorIds, playAppear);
    }

    /// <summary>The player, when still in, then the surviving racers jump on to the next island; the camera follows.</summary>
    public async Task SuccessSequence(bool isPlayerSuccessful, int successfullNPCAvatarCount, CancellationToken cancellationToken)
    {
        if (CurrentIslandIndex + 1 >= _islands.Count)
        {
            return;
        }

        var next = _islands[CurrentIslandIndex + 1].IslandCenter;
        if (isPlayerSuccessful && PlayerAvatar is not null)
        {
            await PlayerAvatar.JumpToNextIsland(next, 0, cancellationToken);
        }

        var jumps = _npcAvatars.Take(Math.Min(successfullNPCAvatarCount, _npcAvatars.Count))
            .Select(avatar => avatar.JumpToNextIsland(next, Rng.Effects.Range(0f, AvatarJumpRandomDelay), cancellationToken));
        await Task.WhenAll(jumps);
        if (isPlayerSuccessful)
        {
            await Glide(CurrentIslandIndex + 1, cancellationToken);
        }
    }

    /// <summary>
    /// The eliminated, and the player after a loss, leap into the water; then the island behind them sinks, and after a
    /// loss the camera moves on to the survivors.
    /// </summary>
    public async Task FailSequence(
        bool isPlayerSuccessful, int successfullNPCAvatarCount, int failedNPCAvatarCount, CancellationToken cancellationToken)
    {
        var island = _islands[CurrentIslandIndex];
        var deaths = new List<Task>();
        if (!isPlayerSuccessful && PlayerAvatar is not null)
        {
            deaths.Add(PlayerAvatar.JumpToDeath(island.GetDeathPosition(Rng.Effects.Range(0, 3)), cancellationToken));
        }

        for (var i = 0; i < failedNPCAvatarCount && successfullNPCAvatarCount + i < _npcAvatars.Count; i++)
        {
            deaths.Add(_npcAvatars[successfullNPCAvatarCount + i].JumpToDeath(island.GetDeathPosition(i), cancellationToken));
        }

        await Task.WhenAll(deaths);
        if (CurrentIslandIndex >= 1)
        {
            await island.Sink(cancellationToken);
        }

        // Without the player the camera goes after the racers who went on, so that the race is seen to go on.
        if (!isPlayerSuccessful && CurrentIslandIndex + 1 < _islands.Count)
        {
            await Glide(CurrentIslandIndex + 1, cancellationToken);
        }
    }

    public void WinState()
    {
        PlayerAvatar?.WinState();
        _npcAvatars.Where(avatar => avatar.Active).ToList().ForEach(avatar => avatar.WinState());
    }

    public void Dispose()
    {
        _islands.ForEach(island => island.Dispose());
        PlayerAvatar?.Dispose();
        _npcAvatars.ForEach(avatar => avatar.Dispose());
        Tweens.Kill(this);
    }

    protected override void OnLateUpdate()
    {
        if (!_moved)
        {
            return;
        }

        _moved = false;
        foreach (var island in _islands)
        {
            island.Place(_projection);
        }

        _byOrder.Clear();
        foreach (var node in _avatarLayer)
        {
            if (node is WinStreakAvatar { Active: true } avatar)
            {
                avatar.Place(_projection);
                _byOrder.Add(avatar);
            }
        }

        // Each avatar by its own order, the player in front; islands by their place in the chain, the farthest first.
        _byOrder.Sort(static (a, b) => a.BaseSortingOrder.CompareTo(b.BaseSortingOrder));
        for (var index = 0; index < _byOrder.Count; index++)
        {
            _byOrder[index].SiblingIndex = index;
        }

        for (var index = 0; index < _islands.Count; index++)
        {
            _islands[index].SiblingIndex = 0;
        }
    }

    private void MarkMoved() => _moved = true;

    private void LookAt(int islandIndex)
    {
        _projection = RaceProjection.Standard(islandIndex * IslandSpacing - CameraBack);
        MarkMoved();
    }

    private async Task Glide(int islandIndex, CancellationToken cancellationToken)
    {
        var from = _projection.CameraZ;
        var to = islandIndex * IslandSpacing - CameraBack;
        var glide = Tween.Progress(CameraGlideSeconds, t =>
        {
            _projection = _projection with { CameraZ = from + (to - from) * Ease.InOutQuad.Evaluate(t) };
            MarkMoved();
        }).For(this);
        await glide.WaitAsync(cancellationToken);
    }

    private void InitializeIslands()
    {
        for (var index = 0; index < _islands.Count; index++)
        {
            _islands[index].Initialize(startSinked: index != 0 && index < CurrentIslandIndex);
        }
    }

    private void InitializePlayer(ProfilePictureKey playerProfilePictureKey, string? playerFacebookId, bool playAppear)
    {
        try
        {
            if (PlayerAvatar is null)
            {
                Logger.Warn("Player Avatar is null");
                return;
            }

            PlayerAvatar.Initialize(
                _islands[CurrentIslandIndex].IslandCenter,
                Vector3.Zero,
                sortingOrder: 0,
                WinStreakFaces.PlayerPicture(playerProfilePictureKey),
                playerFacebookId ?? "",
                playAppear);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Player Avatar failed to initialize: {error.Message} {error.StackTrace}");
        }
    }

    // At most four rows of four behind the player, each place a little jittered so that the crowd looks alive. The columns
    // are centred on the player, so that the racers stand round the player's line rather than in a block to one side of
    // it, and each row lies further from the camera, which looks along +z. The drawing order goes by column before row,
    // so each column stands straight behind its first racer, where it hides only those of its own column that stand
    // further back.
    private void InitializeAvatars(int npcAvatarCount, IReadOnlyList<string>? ids, bool playAppear)
    {
        var index = 0;
        var spacing = FixedDistanceBetweenAvatars;
        for (var row = 1; row <= 4 && index < npcAvatarCount && index < _npcAvatars.Count; row++)
        {
            for (var column = 1; column <= 4 && index < npcAvatarCount && index < _npcAvatars.Count; column++)
            {
                var jitter = new Vector3(Jitter(AvatarRandomValue.X), Jitter(AvatarRandomValue.Y), Jitter(AvatarRandomValue.Z));
                var racer = _npcAvatars[index];
                racer.Active = true;
                var id = ids is { Count: > 0 } ? ids[index % ids.Count] : "";
                var offset = new Vector3((column - 2.5f) * spacing.X, 0, row * spacing.Z) + jitter;
                racer.Initialize(
                    _islands[CurrentIslandIndex].IslandCenter, offset, RacerSortingOrder(row, column), WinStreakFaces.BuiltIn(index), id, playAppear);
                index++;
            }
        }

        PlacedRacers = index;
        for (var rest = index; rest < _npcAvatars.Count; rest++)
        {
            _npcAvatars[rest].Active = false;
        }

        MarkMoved();
    }

    /// <summary>The player has 0; a racer's falls with its row and eight times as fast with its column.</summary>
    public static int RacerSortingOrder(int row, int column) => -(row + (8 * column));

    private static float Jitter(float amplitude) => amplitude <= 0 ? 0 : Rng.Effects.Range(-amplitude, amplitude);
}
