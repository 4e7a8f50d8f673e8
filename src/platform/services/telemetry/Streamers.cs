using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvane.Graphics.Vexil;

/// <summary>
/// Shows the running markers and the latest reading of every logger over the top left third of the screen. Place it on
/// a canvas; it registers itself while it is live.
/// </summary>
public sealed class VexilDebugStreamer : Node, IVexilStreamer
{
    // The panel is laid out in points of a 960-point-high screen. A third of a phone's width would cut the loggers' names,
    // so it takes at least enough for the longest of them and a memory reading in bytes.
    private const float PointsPerScreen = 960;
    private const float NarrowestWidth = 330;
    private const float RowHeight = 26;
    private const float LabelHeight = 22;
    private const float Top = 8;
    private const float Left = 6;
    private const float FontSize = 14;
    private const float ValueColumn = 0.62f;

    // The readings change every frame; shown that often they could not be read.
    private const double RefreshSeconds = 0.25;

    private const float Indent = 8;

    private static readonly Rgba BackgroundColor = new(0.25f, 0.25f, 0.25f, 0.75f);
    private static readonly Rgba Heading = new(1, 0.85f, 0.45f);
    private static readonly Rgba MarkerColor = new(0.6f, 0.9f, 1);

    private readonly List<string> _markers = [];
    private readonly Dictionary<IVexilLogger, float> _latestReadings = [];
    private readonly List<IVexilLogger> _readingOrder = [];
    private readonly List<Label> _labels = [];
    private readonly Box _background;
    private TextStyle? _style;
    private TextStyle? _valueStyle;
    private double _nextRefresh;
    private bool _isLayoutDirty = true;

    public VexilDebugStreamer()
        : base(nameof(VexilDebugStreamer))
    {
        IgnoresInput = true;
        _background = Add(new Box(BackgroundColor)).Pivoted(0, 1).Anchored(Anchor.TopLeft);
        this.Stretched();
    }

    public IReadOnlyList<string> Markers => _markers;

    public float? LatestReading(IVexilLogger logger) => _latestReadings.TryGetValue(logger, out var value) ? value : null;

    public void AddFloat(IVexilLogger logger, float value)
    {
        if (!_latestReadings.ContainsKey(logger))
        {
            _readingOrder.Add(logger);
            _isLayoutDirty = true;
        }

        _latestReadings[logger] = value;
    }

    public void StartMarker(string markerName)
    {
        _markers.Add(markerName);
        _isLayoutDirty = true;
    }

    public void StopMarker(string markerName)
    {
        _isLayoutDirty |= _markers.Remove(markerName);
    }

    public void PreVexilTick()
    {
    }

    public void PostVexilTick()
    {
    }

    protected override void OnEnable() => Vexil.AddStreamer(this);

    protected override void OnDisable() => Vexil.RemoveStreamer(this);

    protected override void OnLateUpdate()
    {
        if (_isLayoutDirty || Time.Real >= _nextRefresh)
        {
            _nextRefresh = Time.Real + RefreshSeconds;
            Draw();
        }
    }

    private void Draw()
    {
        var unit = Size.Y / PointsPerScreen;
        var w = Math.Max((float)Math.Floor(Size.X / unit / 3), NarrowestWidth);
        _style ??= new TextStyle(FontSize * unit, Rgba.White) { IsBold = false, Alignment = Anchor.Left };
        _valueStyle ??= _style with { Alignment = Anchor.Right };
        var rows = _markers.Count + _readingOrder.Count + 2;
        _background.Size = new Vector2(w, (rows * RowHeight) + (2 * Top)) * unit;
        var used = 0;
        var y = Top;
        Text("Markers", Left, y, w, _style, Heading);
        foreach (var marker in _markers)
        {
            Text(marker, Left + Indent, y += RowHeight, w, _style, MarkerColor);
        }

        Text("Latest Readings", Left, y += RowHeight, w, _style, Heading);
        foreach (var logger in _readingOrder)
        {
            Text(logger.GetName(), Left + Indent, y += RowHeight, ValueColumn * w, _style, Rgba.White);
            var value = _latestReadings[logger].ToString("F3", CultureInfo.InvariantCulture);
            Text(value, ValueColumn * w, y, ((1 - ValueColumn) * w) - Left, _valueStyle, Rgba.White);
        }

        for (var i = used; i < _labels.Count; i++)
        {
            _labels[i].Active = false;
        }

        _isLayoutDirty = false;

        void Text(string text, float x, float top, float width, TextStyle style, Rgba color)
        {
            if (used == _labels.Count)
            {
                _labels.Add(Add(new Label("", style) { Wraps = false, UsesMarkup = false }).Pivoted(0, 1).Anchored(Anchor.TopLeft));
            }

            var label = _labels[used++];
            (label.Text, label.Style, label.Tint, label.Active) = (text, style, color, true);
            label.Position = new Vector2(x, -top) * unit;
            label.Size = new Vector2(width, LabelHeight) * unit;
        }
    }
}

/// <summary>
/// Writes every reading and every start and stop of a marker to a file in the data folder, for tools to read back, and
/// says so at the bottom of the screen. Place it on a canvas; it registers itself while it is live.
/// </summary>
public sealed class VexilProfilingStreamer : Node, IVexilStreamer
{
    public const string FileName = "vexil_readings.bin";
    public const byte DataByte = 0;
    public const byte MarkerByte = 1;

    private BinaryWriter? _readingsWriter;

    public VexilProfilingStreamer()
        : base(nameof(VexilProfilingStreamer))
    {
        IgnoresInput = true;
        this.Stretched();
        Add(new Label("Vexil Profiling Active", new TextStyle(30, Rgba.White) { IsBold = false, Alignment = Anchor.Left }))
            .Pivoted(0, 0).Anchored(Anchor.BottomLeft, 8, 40).Sized(1200, 40);
    }

    public void AddFloat(IVexilLogger logger, float value) => _readingsWriter?.Write(value);

    public void StartMarker(string markerName) => WriteMarker(markerName);

    public void StopMarker(string markerName) => WriteMarker(markerName);

    public void PreVexilTick() => _readingsWriter?.Write(DataByte);

    public void PostVexilTick()
    {
    }

    /// <summary>Writes the names of the loggers in their order, so that a reader knows what each frame holds.</summary>
    public void RecordDataLayout(IReadOnlyList<IVexilLogger> loggers)
    {
        _readingsWriter?.Write(loggers.Count);
        foreach (var logger in loggers)
        {
            _readingsWriter?.Write(logger.GetName());
        }
    }

    protected override void OnCreate()
    {
        var path = Path.Combine(Host.DataFolder, FileName);
        if (OwnFolder.SetAsideLinks(Host.DataFolder, path) is { } setAside)
        {
            Log.Warning(setAside);
        }

        _readingsWriter = new BinaryWriter(File.Create(path), Encoding.ASCII);
        Log.Info($"[Vexil] Writing profile results to {Host.DataFolder}");
    }

    protected override void OnEnable() => Vexil.AddStreamer(this);

    protected override void OnDisable() => Vexil.RemoveStreamer(this);

    protected override void OnDestroy()
    {
        _readingsWriter?.Dispose();
        _readingsWriter = null;
    }

    private void WriteMarker(string markerName)
    {
        _readingsWriter?.Write(MarkerByte);
        _readingsWriter?.Write(markerName);
    }
}
