namespace Kelbrine.Gameplay.Procedural;

/// <summary>The anchors of the fire showcase.</summary>
public enum FirePosition
{
    RealBonfire,
    ToonBonfire,
    Torch,
    None,
}

/// <summary>One fire of the showcase, and how each of its variations is built.</summary>
public sealed record FireScriptableO(string FireName, FirePosition FirePos, params Func<Object3D>[] Fires);

/// <summary>The keyboard and mouse of the showcase in one frame; whoever shows it fills them in.</summary>
public sealed class DemoInput
{
    public ConsoleKey? Pressed { get; set; }

    public HashSet<ConsoleKey> Held { get; } = [];

    public Vector2 Mouse { get; set; }

    public float MouseScrollWheel { get; set; }

    /// <summary>Set by the showcase: the cursor is to be hidden and kept in the window.</summary>
    public bool IsCursorCaptured { get; set; }
}

/// <summary>Shows one fire at each anchor, and steps through the fires and their variations by key.</summary>
public sealed class DemoManager(
    IReadOnlyList<FireScriptableO> fires, IReadOnlyDictionary<FirePosition, Object3D> anchors, DemoOrbitCam camOrbit, DemoInput input)
    : Component
{
    private readonly Dictionary<FirePosition, Object3D> _shown = [];
    private int _currFireIndex;
    private int _currSubIndex;

    public required Label Header { get; init; }

    public required Label Variation { get; init; }

    public int FirstTorchFire { get; init; }

    public int FirstToonFire { get; init; }

    public int FirstRealFire { get; init; }

    /// <summary>A fire without an anchor is named but not shown.</summary>
    public void SetNewFire(int index, int sub, bool setCam, bool getToNewDest)
    {
        var fire = fires[index];
        if (anchors.TryGetValue(fire.FirePos, out var anchor))
        {
            _shown.GetValueOrDefault(fire.FirePos)?.Destroy();
            _shown[fire.FirePos] = anchor.Add(fire.Fires[sub]());
            if (setCam)
            {
                camOrbit.ChangeCenterPoint(anchor, getToNewDest);
            }
        }

        WriteUIText(index, sub);
    }

    public void WriteUIText(int index, int sub)
    {
        Header.Text = $"Prefab {index + 1}/{fires.Count}: {fires[index].FireName}";
        Variation.Text = $"Variation {sub + 1}/{fires[index].Fires.Length}";
    }

    protected override void OnStart()
    {
        input.IsCursorCaptured = true;
        SetNewFire(FirstToonFire, 0, setCam: false, getToNewDest: true);
        SetNewFire(FirstRealFire, 0, setCam: false, getToNewDest: true);
        SetNewFire(FirstTorchFire, 0, setCam: true, getToNewDest: false);
        WriteUIText(_currFireIndex, _currSubIndex);
    }

    protected override void OnUpdate()
    {
        var (fireStep, variationStep) = input.Pressed switch
        {
            ConsoleKey.LeftArrow or ConsoleKey.A => (-1, 0),
            ConsoleKey.RightArrow or ConsoleKey.D => (1, 0),
            ConsoleKey.UpArrow or ConsoleKey.W => (0, 1),
            ConsoleKey.DownArrow or ConsoleKey.S => (0, -1),
            _ => (0, 0),
        };
        if (!camOrbit.GetCanRotate() || (fireStep, variationStep) == (0, 0))
        {
            return;
        }

        _currFireIndex = (_currFireIndex + fireStep + fires.Count) % fires.Count;

        // The next fire may have fewer variations than the one in view.
        var variations = fires[_currFireIndex].Fires.Length;
        _currSubIndex = (Math.Min(_currSubIndex, variations - 1) + variationStep + variations) % variations;
        SetNewFire(_currFireIndex, _currSubIndex, setCam: true, getToNewDest: true);
    }
}
