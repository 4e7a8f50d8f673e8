/*
 * Gives static access to the GameConfig in force, so that readers need no reference to the
 * session. Nearly all properties forward to Current at the moment they are read, and SetGameConfig
 * changes them together by swapping that one reference. GameSession.Initialize makes the swap
 * before it starts its systems. The state is shared by the whole process and outlives a session,
 * since disposing of a session does not bring the defaults back.
 */
namespace Kelbrine.Gameplay;

/// <summary>The tuning values in force: those of the last level that was started, or the defaults before the first.</summary>
public static class GameConfiguration
{
    /// <summary>
    /// These two are compile-time constants, so they stay the same whichever config is in force.
    /// Code that uses them has the number built in and must be compiled again after a change.
    /// </summary>
    public const float CB_CB_DELAY_BETWEEN_EACH_CELL = 0.08f;
    public const float COLLECTABLE_OBJECT_MOVE_1_CELL_TIME = 0.12f;

    /// <summary>
    /// The initializer supplies a config made of the defaults, so the properties below can be read
    /// before a level has been started. Only SetGameConfig replaces it.
    /// </summary>
    public static GameConfig Current { get; private set; } = new();

    /// <summary>
    /// Comes from the player preferences and not from the config, so a change of level does not
    /// affect it. The preference is looked up at each read, so a toggle shows at the next one; a
    /// value other than 1 counts as off.
    /// </summary>
    public static bool DEBUG_ENABLED => Preferences.GetInt("DEBUG_TOGGLE") == 1;

    public static Vector2 MINIMUM_BOARD_SIZE => Current.MINIMUM_BOARD_SIZE;
    public static float BOARD_SHAKE_EXTRA_TIME => Current.BOARD_SHAKE_EXTRA_TIME;
    public static float BOARD_SHAKE_STRENGTH => Current.BOARD_SHAKE_STRENGTH;
    public static int BOARD_SHAKE_VIBRATO => Current.BOARD_SHAKE_VIBRATO;
    public static float BOARD_SHAKE_RANDOMNESS => Current.BOARD_SHAKE_RANDOMNESS;

    public static float DESTROY_SPEED => Current.DESTROY_SPEED;
    public static int LAST_MOVES_WARNING_LIMIT => Current.LAST_MOVES_WARNING_LIMIT;
    /// <summary>
    /// Hands out the config's own list and not a copy, so a caller that changed it would change the
    /// tuning for every other reader.
    /// </summary>
    public static List<DamageType> HUD_PORTRAIT_COMBO_REACTION_FILTER => Current.HUD_PORTRAIT_COMBO_REACTION_FILTER;

    public static float SHUFFLE_DURATION => Current.SHUFFLE_DURATION;
    public static float SHUFFLE_DELAY => Current.SHUFFLE_DELAY;

    public static bool DIAGONAL_MOVE_ENABLED => Current.DIAGONAL_MOVE_ENABLED;
    public static bool SWIPE_COMBO_ENABLED => Current.SWIPE_COMBO_ENABLED;
    public static bool SWIPE_SPECIALITEM_ENABLED => Current.SWIPE_SPECIALITEM_ENABLED;
    public static float SWIPE_THRESHOLD => Current.SWIPE_THRESHOLD;

    public static float LES_SKIP_DELAY => Current.LES_SKIP_DELAY;
    public static float LES_BEFORE_CELEBRATION => Current.LES_BEFORE_CELEBRATION;
    public static float LES_BEFORE_DISTRIBUTE => Current.LES_BEFORE_DISTRIBUTE;

    public static float JET_BIG_SCALE => Current.JET_BIG_SCALE;
    public static float JET_BIG_SCALE_TIME => Current.JET_BIG_SCALE_TIME;
    public static float JET_SMALL_SCALE => Current.JET_SMALL_SCALE;
    public static float JET_ANGLE_OFFSET_TAKEOFF => Current.JET_ANGLE_OFFSET_TAKEOFF;
    public static float JET_CLOSENESS_DISTANCE => Current.JET_CLOSENESS_DISTANCE;
    public static float JET_CLOSENESS_TIME => Current.JET_CLOSENESS_TIME;
    public static float JET_FARTHEST_DISTANCE => Current.JET_FARTHEST_DISTANCE;
    public static float JET_FARTHEST_TIME => Current.JET_FARTHEST_TIME;
    public static float JET_RADIUS => Current.JET_RADIUS;

    public static float PLUS_BREAKER_SPEED => Current.PLUS_BREAKER_SPEED;
    public static float LINE_BREAKER_DELAY_BETWEEN_EACH_CELL => Current.LINE_BREAKER_DELAY_BETWEEN_EACH_CELL;
    public static float BOMB_DELAY_BETWEEN_EACH_CELL => Current.BOMB_DELAY_BETWEEN_EACH_CELL;
    public static float CB_CHANGE_DELAY => Current.CB_CHANGE_DELAY;

    public static float WAIT_AFTER_PB_TAKEOFF => Current.WAIT_AFTER_PB_TAKEOFF;
    public static float WAIT_AFTER_PB_FINISHED => Current.WAIT_AFTER_PB_FINISHED;
    public static float WAIT_AFTER_VERTICAL_FINISHED => Current.WAIT_AFTER_VERTICAL_FINISHED;
    public static float WAIT_AFTER_HORIZONTAL_FINISHED => Current.WAIT_AFTER_HORIZONTAL_FINISHED;
    public static float WAIT_AFTER_BOMB_FINISHED => Current.WAIT_AFTER_BOMB_FINISHED;
    public static float WAIT_AFTER_CB_FINISHED => Current.WAIT_AFTER_CB_FINISHED;

    /// <summary>
    /// The one forwarder here whose name differs from the property it reads, so a search for either
    /// name alone misses half of the uses.
    /// </summary>
    public static float CB_MOVE_SECOND_TO_MAIN => Current.COMBO_MOVE_SECOND_TO_MAIN;
    public static float CB_AFTER_CHANGE_EXPLOSION_DELAY => Current.CB_AFTER_CHANGE_EXPLOSION_DELAY;
    public static float CB_PLUS_COMBO_ITEM_CHANGE_DELAY => Current.CB_PLUS_COMBO_ITEM_CHANGE_DELAY;
    public static float CB_PLUS_TRIGGER_DELAY_BETWEEN_EACH_CELL => Current.CB_PLUS_TRIGGER_DELAY_BETWEEN_EACH_CELL;
    public static float CB_LINE_COMBO_ITEM_CHANGE_DELAY => Current.CB_LINE_COMBO_ITEM_CHANGE_DELAY;
    public static float CB_LINE_TRIGGER_DELAY_BETWEEN_EACH_CELL => Current.CB_LINE_TRIGGER_DELAY_BETWEEN_EACH_CELL;
    public static float CB_BOMB_COMBO_ITEM_CHANGE_DELAY => Current.CB_BOMB_COMBO_ITEM_CHANGE_DELAY;

    public static float WAIT_AFTER_LINE_LINE_FINISHED => Current.WAIT_AFTER_LINE_LINE_FINISHED;
    public static float WAIT_AFTER_BOMB_LINE_FINISHED => Current.WAIT_AFTER_BOMB_LINE_FINISHED;
    public static float WAIT_AFTER_BOMB_BOMB_FINISHED => Current.WAIT_AFTER_BOMB_BOMB_FINISHED;
    public static float WAIT_AFTER_CB_PB_FINISHED => Current.WAIT_AFTER_CB_PB_FINISHED;
    public static float WAIT_AFTER_CB_LINE_FINISHED => Current.WAIT_AFTER_CB_LINE_FINISHED;
    public static float WAIT_AFTER_CB_BOMB_FINISHED => Current.WAIT_AFTER_CB_BOMB_FINISHED;
    public static float WAIT_AFTER_CB_CB_FINISHED => Current.WAIT_AFTER_CB_CB_FINISHED;

    public static float DECELERATION => Current.DECELERATION;
    public static float SENSITIVITY => Current.SENSITIVITY;
    public static float SUPER_CT_CT_COMBO_SECOND_EXPLOSION_DELAY => Current.SUPER_CT_CT_COMBO_SECOND_EXPLOSION_DELAY;
    public static float SUPER_CT_BOMB_COMBO_SECOND_EXPLOSION_DELAY => Current.SUPER_CT_BOMB_COMBO_SECOND_EXPLOSION_DELAY;

    /// <summary>
    /// Later reads see the new config at once, while a number that a caller has already copied into
    /// a field or a running animation keeps its old value. The argument must not be null, because
    /// nearly all the properties above dereference Current.
    /// </summary>
    public static void SetGameConfig(GameConfig config) => Current = config;
}
