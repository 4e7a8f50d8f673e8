/*
 * Resolves each symbol of a level file to a list of paints, and keeps the list for the next use.
 * The constructor reads the groups first and then the whole legend, since legend terms may name
 * groups. Each paint pairs a brush, which spawners and groups ask for, with an action that
 * LevelBuilder applies to a shape of cells.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Turns the symbols of one level file into what they paint.</summary>
internal sealed class LevelLegend
{
    private const char FirstGroup = '?';

    private static readonly Dictionary<char, string> BuiltIn = new()
    {
        ['r'] = "red",
        ['b'] = "blue",
        ['g'] = "green",
        ['y'] = "yellow",
        ['p'] = "purple",
        ['o'] = "orange",
        ['J'] = "jet",
        ['H'] = "rocket-h",
        ['V'] = "rocket-v",
        ['B'] = "bomb",
        ['C'] = "color-bomb",
        ['.'] = "empty",
        ['#'] = "wall",
    };

    private readonly BoardCatalogue _catalogue = BoardCatalogue.Instance;
    private readonly Dictionary<char, Paint[]> _paints = [];
    private readonly LevelFile _file;
    private readonly string _fileName;

    public LevelLegend(LevelFile file, string fileName)
    {
        (_file, _fileName) = (file, fileName);
        foreach (var (name, weights) in file.Groups)
        {
            var place = $"{fileName}, groups.{name}";
            // Read looks for shapes and items before groups, so a group under such a name could
            // not be reached.
            if (_catalogue.ItemKinds.ContainsKey(name) || _catalogue.ShapeKinds.ContainsKey(name))
            {
                throw new LevelFormatException(place, "a group cannot have the name of an item");
            }

            // The count before the addition numbers the groups from 0.
            Groups.Add(
                name, new GroupBrush(Groups.Count, [.. weights.Select(choice => ReadChoice(choice.Key, choice.Value, place))]));
        }

        // Resolving all entries now also finds mistakes in symbols that no row uses.
        file.Legend.Keys.ForEach(symbol => Resolve(symbol, fileName));
    }

    public Dictionary<string, GroupBrush> Groups { get; } = [];

    public static bool IsVoid(char symbol) => symbol is ' ' or '-';

    /// <summary>What a symbol puts into a cell, layer by layer.</summary>
    public Paint[] Resolve(char symbol, string usedAt)
    {
        if (!_paints.TryGetValue(symbol, out var paints))
        {
            // The file's own entry comes before '?' and the built-in symbols, so a level can give
            // 'r' another meaning. Errors in it are placed in the legend, others where the symbol
            // was used.
            var isOwn = _file.Legend.TryGetValue(symbol, out var text);
            text ??= (symbol == FirstGroup ? Groups.Keys.FirstOrDefault() : BuiltIn.GetValueOrDefault(symbol))
                ?? throw new LevelFormatException(usedAt, $"the symbol '{symbol}' is not in the legend");
            var place = isOwn ? $"{_fileName}, legend.{symbol}" : usedAt;
            // Terms keep their written order, which is the order of painting. "red+" is refused,
            // as its second term has no kind.
            _paints.Add(symbol, paints = [.. text.Split('+').Select(term => Read(new LegendTerm(term, place)))]);
        }

        return paints;
    }

    /// <summary>
    /// A group inside a group resolves to a GroupBrush, so it is refused here too.
    /// </summary>
    private WeightedItem<GamePlayCube> ReadChoice(string text, float weight, string place) =>
        Read(new LegendTerm(text, place)).Brush is GridObjectBrush brush && weight > 0 && float.IsFinite(weight)
            ? new WeightedItem<GamePlayCube>(brush.TargetObject, weight)
            : throw new LevelFormatException(place, $"\"{text}\" must be a one-cell main item with a weight above 0");

    private Paint Read(LegendTerm term)
    {
        if (_catalogue.ShapeKinds.TryGetValue(term.Kind, out var paintShape))
        {
            return new Paint(null, shape =>
            {
                paintShape(term, shape);
                // The settings are read only while the shape is painted, so this check has to come
                // after it.
                term.RefuseUnreadSettings();
            });
        }

        IBrush brush = term.Kind switch
        {
            "empty" => new EmptyBrush(),
            "wall" => new BlockingBrush(),
            var kind when _catalogue.ItemKinds.TryGetValue(kind, out var template) => ItemBrush.For(template(term)),
            var kind => Groups.GetValueOrDefault(kind) ?? throw term.Refuse($"there is no item or group called \"{kind}\""),
        };
        // The template has read its settings by now. Walls, empty cells and groups read none, so
        // any setting on them is refused.
        term.RefuseUnreadSettings();
        return new Paint(brush, shape => shape.Cells.ForEach(cell => shape.Paint(cell, brush)));
    }

    /// <summary>One term of a symbol. It has a brush of its own unless it is an obstacle of several cells.</summary>
    public sealed record Paint(IBrush? Brush, Action<LevelShape> Apply);
}
