/*
 * Gathers the board's tuning numbers in one record, whose properties can be set only while it is
 * being built, by the JSON reader or by an object initializer. The property names double as the
 * keys of a tuning file, so renaming one makes a file that still has the old key fail in Load.
 * Load also throws when the text yields no object at all. A config takes effect once
 * GameSession.Initialize hands it to GameConfiguration, through whose static properties it is then
 * read.
 */
using Newtonsoft.Json;

namespace Kelbrine.Gameplay;

/// <summary>The timing and feel of the board, in seconds and cells. A level scene's values are in its content file.</summary>
/// <remarks>LES is the level-end sequence, JET and PB the plus breaker, CB and CT the colour bomb.</remarks>
public sealed record GameConfig
{
    public Vector2 MINIMUM_BOARD_SIZE { get; init; } = new(9, 9);
    public float BOARD_SHAKE_EXTRA_TIME { get; init; } = 0.5f;
    public float BOARD_SHAKE_STRENGTH { get; init; } = 1;
    public int BOARD_SHAKE_VIBRATO { get; init; } = 10;
    public float BOARD_SHAKE_RANDOMNESS { get; init; } = 90;

    public float DESTROY_SPEED { get; init; } = 0.08f;
    public float COLLECTABLE_OBJECT_MOVE_1_CELL_TIME { get; init; } = 0.12f;
    /// <summary>
    /// With the default of 3, GameSession gives its warning at the first spent move that leaves 1
    /// to 3 moves. A limit of 0 turns the warning off, because the count must also be at least 1.
    /// </summary>
    public int LAST_MOVES_WARNING_LIMIT { get; init; } = 3;
    /// <summary>
    /// Load uses Replace because Json.NET would otherwise add a file's entries to this default
    /// list: a file that names two types gets those two, not eight. Copies made with a "with"
    /// expression share the list, so changing it in place changes them all.
    /// </summary>
    public List<DamageType> HUD_PORTRAIT_COMBO_REACTION_FILTER { get; init; } =
    [
        DamageType.BombBombCombo, DamageType.LineBombCombo, DamageType.BombColorBombCombo,
        DamageType.LineColorBombCombo, DamageType.PlusColorBombCombo, DamageType.ColorBombColorBombCombo,
    ];

    public float SHUFFLE_DURATION { get; init; } = 0.5f;
    public float SHUFFLE_DELAY { get; init; } = 0.3f;

    public bool DIAGONAL_MOVE_ENABLED { get; init; } = true;
    public bool SWIPE_COMBO_ENABLED { get; init; } = true;
    public bool SWIPE_SPECIALITEM_ENABLED { get; init; } = true;
    public float SWIPE_THRESHOLD { get; init; } = 0.5f;

    /// <summary>
    /// Without an initializer a value starts at 0, so a file that leaves out one of these three
    /// gets 0 for it. The same holds for the WAIT_AFTER values below.
    /// </summary>
    public float LES_SKIP_DELAY { get; init; }
    public float LES_BEFORE_CELEBRATION { get; init; }
    public float LES_BEFORE_DISTRIBUTE { get; init; }

    public float JET_BIG_SCALE { get; init; } = 1.2f;
    public float JET_BIG_SCALE_TIME { get; init; } = 0.3f;
    public float JET_SMALL_SCALE { get; init; } = 0.7f;
    public float JET_ANGLE_OFFSET_TAKEOFF { get; init; } = 60;
    /// <summary>
    /// The closeness and farthest pairs have the same defaults, 3 and 19, so a file has to set at
    /// least one of the four for the two ends to differ.
    /// </summary>
    public float JET_CLOSENESS_DISTANCE { get; init; } = 3;
    public float JET_CLOSENESS_TIME { get; init; } = 19;
    public float JET_FARTHEST_DISTANCE { get; init; } = 3;
    public float JET_FARTHEST_TIME { get; init; } = 19;
    public float JET_RADIUS { get; init; } = 1;

    public float PLUS_BREAKER_SPEED { get; init; } = 0.12f;
    public float LINE_BREAKER_DELAY_BETWEEN_EACH_CELL { get; init; } = 0.08f;
    public float BOMB_DELAY_BETWEEN_EACH_CELL { get; init; } = 0.08f;
    public float CB_CHANGE_DELAY { get; init; } = 0.1f;

    public float WAIT_AFTER_PB_TAKEOFF { get; init; }
    public float WAIT_AFTER_PB_FINISHED { get; init; }
    public float WAIT_AFTER_VERTICAL_FINISHED { get; init; }
    public float WAIT_AFTER_HORIZONTAL_FINISHED { get; init; }
    public float WAIT_AFTER_BOMB_FINISHED { get; init; }
    public float WAIT_AFTER_CB_FINISHED { get; init; }

    /// <summary>
    /// GameConfiguration offers this value as CB_MOVE_SECOND_TO_MAIN, but a tuning file must use
    /// the name given here.
    /// </summary>
    public float COMBO_MOVE_SECOND_TO_MAIN { get; init; } = 0.08f;
    public float CB_AFTER_CHANGE_EXPLOSION_DELAY { get; init; } = 0.55f;
    public float CB_PLUS_COMBO_ITEM_CHANGE_DELAY { get; init; } = 0.1f;
    public float CB_PLUS_TRIGGER_DELAY_BETWEEN_EACH_CELL { get; init; } = 0.1f;
    public float CB_LINE_COMBO_ITEM_CHANGE_DELAY { get; init; } = 0.1f;
    public float CB_LINE_TRIGGER_DELAY_BETWEEN_EACH_CELL { get; init; } = 0.1f;
    public float CB_BOMB_COMBO_ITEM_CHANGE_DELAY { get; init; } = 0.1f;

    public float WAIT_AFTER_LINE_LINE_FINISHED { get; init; }
    public float WAIT_AFTER_BOMB_LINE_FINISHED { get; init; }
    public float WAIT_AFTER_BOMB_BOMB_FINISHED { get; init; }
    public float WAIT_AFTER_CB_PB_FINISHED { get; init; }
    public float WAIT_AFTER_CB_LINE_FINISHED { get; init; }
    public float WAIT_AFTER_CB_BOMB_FINISHED { get; init; }
    public float WAIT_AFTER_CB_CB_FINISHED { get; init; }

    public float DECELERATION { get; init; } = 0.3f;
    public float SENSITIVITY { get; init; } = 1;
    public float SUPER_CT_CT_COMBO_SECOND_EXPLOSION_DELAY { get; init; } = 0.5f;
    public float SUPER_CT_BOMB_COMBO_SECOND_EXPLOSION_DELAY { get; init; } = 0.35f;

    /// <summary>Reads a tuning file. A value that it leaves out keeps its default; a misspelt one is an error.</summary>
    public static GameConfig Load(string path) => JsonConvert.DeserializeObject<GameConfig>(
        Content.ReadText(path),
        new JsonSerializerSettings
        {
            MissingMemberHandling = MissingMemberHandling.Error,
            ObjectCreationHandling = ObjectCreationHandling.Replace,
        }) ?? throw new JsonSerializationException($"{path} is empty.");
}
