namespace Kelbrine.Gameplay;

/// <summary>The whole board: it fits the camera to the level, slides in at the start and shakes at big blasts.</summary>
public sealed class GameBoardMonoView : Node, IGameBoardView
{
    private const float AppearSeconds = 0.6f;

    /// <summary>
    /// Cells kept free under the board on a 3:4 screen, inside the playable area, where the slingshot stands and the bowling
    /// pins land above the booster bar: there a board would otherwise reach down to the bar. A phone's board is fitted by
    /// its width and has that room already, so the room grows from nothing at 9:16 to this at 3:4.
    /// </summary>
    public const float RoomBelow = 2.3f;

    private const float PhoneAspect = 9f / 16;
    private const float TabletAspect = 3f / 4;

    private readonly ClipPlayer _animation;
    private GameSession _session = null!;
    // Every blast shakes the camera, so its shakes serve again, also in the next level.
    private static readonly Shaker CameraShaker = new(() => Camera.Position, position => Camera.Position = position);
    private Vector2 _levelSize;
    private Vector2 _cameraStartingPosition;

    public GameBoardMonoView() : base("Game Board") => _animation = AddComponent<ClipPlayer>();

    public float OneUnitSizeScreenPoint => Camera.PixelsPerUnit;

    public float OneUnitSizeCanvasPoint => 1 / Camera.CanvasUnit;

    public bool DidAppear { get; private set; }

    public void Initialize(GameSession session, IGameBoard board)
    {
        (_session, _levelSize, DidAppear) = (session, new Vector2(board.Width, board.Height), false);
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                board.GetCell(x, y)?.View?.Node.SetParent(this);
            }
        }

        FitCamera();
        Screen.Resized += FitCamera;
    }

    public void PlayAppearAnim() => _animation.Play(
        new Clip().MoveX(this, (0, Camera.View.Width), (AppearSeconds, 0, Ease.OutBackBy(0.9f))).AtEnd(OnAppearComplete));

    public void Shake(Action? onFinished, float duration, float strength, int vibrato, float randomness)
    {
        StopShake();
        CameraShaker.Shake(
            this, GameConfiguration.BOARD_SHAKE_EXTRA_TIME + duration, new Vector2(strength), vibrato, randomness, onFinished);
    }

    public void Dispose()
    {
        Screen.Resized -= FitCamera;
        CameraShaker.Stop(this);
        Destroy();
    }

    protected override void OnDestroy() => Screen.Resized -= FitCamera;

    private void OnAppearComplete() => DidAppear = true;

    private void StopShake()
    {
        CameraShaker.Stop(this);
        Camera.Position = _cameraStartingPosition;
    }

    /// <summary>
    /// A board smaller than the minimum is drawn at the minimum's scale; either way it is centred on the playable area, but
    /// lifted where it would leave less than the room for the boosters under it.
    /// </summary>
    private void FitCamera()
    {
        CameraShaker.Stop(this, complete: true);
        var scene = _session.SessionScene;
        var minimum = GameConfiguration.MINIMUM_BOARD_SIZE;
        var area = scene.PlayableArea.Size;
        var room = RoomBelow * Maths.Clamp01((Screen.Aspect - PhoneAspect) / (TabletAspect - PhoneAspect));
        var fitted = new Vector2(Math.Max(minimum.X, _levelSize.X), Math.Max(minimum.Y, _levelSize.Y + room));
        var unitsPerCanvasUnit = Math.Max(fitted.X / area.X, fitted.Y / area.Y);
        Camera.HalfHeight = unitsPerCanvasUnit * scene.FullscreenArea.Size.Y / 2;
        var lift = Math.Max(0, room - (area.Y * unitsPerCanvasUnit - _levelSize.Y) / 2);
        Camera.Position = _cameraStartingPosition =
            _levelSize / 2 - new Vector2(0, lift) + Camera.Position - scene.PlayableArea.WorldCenter;
    }
}
