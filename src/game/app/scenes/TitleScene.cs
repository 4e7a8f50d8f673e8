/*
 * Draws a background, the game's name and a five-by-five grid of cubes, all built in the
 * constructor. A tap throws shards over the grid and runs Deal again, which gives the same
 * twenty-five sprites new random colours and lets them grow back. No cube is added or removed
 * after construction.
 */
namespace Kelbrine.App;

/// <summary>The game's name over a heap of cubes. A tap anywhere bursts the heap and deals a new one.</summary>
internal sealed class TitleScene : SceneController, IPointerHandler
{
    private const int Side = 5;
    private const float CubeSize = 136;

    /// <summary>
    /// Each name is part of two art keys, such as "cubes/red" and "cubes/red-shard", so a new
    /// colour needs both pictures.
    /// </summary>
    private static readonly string[] Colors = ["red", "blue", "green", "yellow", "purple", "orange"];

    private static readonly TextStyle NameStyle = new(160, Rgba.Hex(0xFFE873))
    {
        BottomColor = Rgba.Hex(0xFFBE1A),
        OutlineColor = Rgba.Hex(0x612AA3),
        Outline = 0.09f,
        Shadow = 0.07f,
    };

    private readonly List<Sprite> _cubes = [];
    private readonly ParticleEmitter _shards = new(new ParticleSettings
    {
        Art = [.. Colors.Select(color => $"cubes/{color}-shard")],
        Area = new Vector2(Side * CubeSize),
        Speed = (400, 900),
        Gravity = 2400,
        Size = (40, 72),
        Spin = (-360, 360),
    });

    public TitleScene()
        : base("Title")
    {
        var heap = new Box(Rgba.Hex(0x30336E), cornerRadius: 40) { Name = "Cubes", Size = new Vector2(Side * CubeSize + 40) };
        for (var i = 0; i < Side * Side; i++)
        {
            // The integer half of 5 is 2, so offsets run from -272 to 272 and cube 12 sits at the
            // centre; an even Side would push the grid off centre.
            _cubes.Add(
                heap.Add(Sprite.Icon(null, CubeSize).At((i % Side - Side / 2) * CubeSize, (i / Side - Side / 2) * CubeSize)));
        }

        Add(new UiCanvas { ReceivesInput = true }).With(
            new Sprite("backgrounds/level") { Fit = SpriteFit.Cover }.Stretched(),
            new Label("Orvasta", NameStyle).Sized(760, 220).At(0, 460),
            heap.With(_shards).At(0, -120));
        // The sprites were made without art, so the first deal must follow the loop that fills the
        // list.
        Deal();
    }

    public void OnClick(Touch touch)
    {
        _shards.Emit(2 * _cubes.Count);
        Deal();
    }

    private void Deal()
    {
        foreach (var cube in _cubes)
        {
            cube.Key = $"cubes/{Colors[Rng.Effects.Range(0, Colors.Length)]}";
            cube.Scaled(0.2f).ScaleTo(1, 0.3f).Eased(Ease.OutBack);
        }
    }
}
