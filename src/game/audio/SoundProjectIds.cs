/*
 * Holds the numbers of the sound project's switches, parameters, banks, buses and devices, grouped
 * by kind. Each is computed by AudioIds.Hash from the text beside it when its class is
 * initialised, so the text decides the number and the field's name has no part in it. Being static
 * readonly and not const, they can be compared with "==" but cannot serve as case labels.
 */
namespace Kelbrine.Audio;

/// <summary>The switch groups of the sound project.</summary>
public static class SWITCHES
{
    public static class SWITCH_DEBUG
    {
        /// <summary>
        /// The group and its values are hashed separately. A value's number does not include its
        /// group, so values with the same text in two groups would share a number.
        /// </summary>
        public static readonly uint GROUP = AudioIds.Hash("switch_debug");

        public static class SWITCH
        {
            public static readonly uint SWITCH_DEBUG_1 = AudioIds.Hash("switch_debug_1");
            public static readonly uint SWITCH_DEBUG_2 = AudioIds.Hash("switch_debug_2");
        }
    }
}

/// <summary>The values that the game can feed to its sounds.</summary>
public static class GAME_PARAMETERS
{
    public static readonly uint RTPC_DEBUG = AudioIds.Hash("rtpc_debug");
    public static readonly uint RTPC_METER_FG = AudioIds.Hash("rtpc_meter_fg");
    public static readonly uint RTPC_METER_MG = AudioIds.Hash("rtpc_meter_mg");
    public static readonly uint RTPC_METER_STINGERS = AudioIds.Hash("rtpc_meter_stingers");
    /// <summary>
    /// SoundProject.SetParameter compares against this number and reads the value as 0 to 100,
    /// clamped. A value of 50 raises the hum by 3.5 semitones, a rate of about 1.22.
    /// </summary>
    public static readonly uint RTPC_PROGRESS_BAR = AudioIds.Hash("rtpc_progress_bar");
}

/// <summary>The sound banks.</summary>
public static class BANKS
{
    /// <summary>
    /// ISoundProject loads and unloads banks by name, so pass it the text, such as "sb_ui", and not
    /// these numbers.
    /// </summary>
    public static readonly uint INIT = AudioIds.Hash("init");
    public static readonly uint SB_AMBIENCE = AudioIds.Hash("sb_ambience");
    public static readonly uint SB_DEBUG = AudioIds.Hash("sb_debug");
    public static readonly uint SB_GAMEPLAY = AudioIds.Hash("sb_gameplay");
    public static readonly uint SB_MUSIC = AudioIds.Hash("sb_music");
    public static readonly uint SB_UI = AudioIds.Hash("sb_ui");
    public static readonly uint SB_VO = AudioIds.Hash("sb_vo");
    public static readonly uint SYSTEM_CONTROL = AudioIds.Hash("system_control");
}

/// <summary>The mixing buses.</summary>
public static class BUSSES
{
    public static readonly uint AMB_BG = AudioIds.Hash("amb_bg");
    public static readonly uint AMB_FG = AudioIds.Hash("amb_fg");
    public static readonly uint AMB_MG = AudioIds.Hash("amb_mg");
    public static readonly uint CUTSCENE_MUSIC = AudioIds.Hash("cutscene_music");
    public static readonly uint CUTSCENE_SFX = AudioIds.Hash("cutscene_sfx");
    public static readonly uint CUTSCENE_VO = AudioIds.Hash("cutscene_vo");
    public static readonly uint GP_BG = AudioIds.Hash("gp_bg");
    public static readonly uint GP_FG = AudioIds.Hash("gp_fg");
    public static readonly uint GP_MG = AudioIds.Hash("gp_mg");
    /// <summary>
    /// The text has spaces where the field has underscores. They are hashed like any other
    /// character, so swapping them would give a different number.
    /// </summary>
    public static readonly uint MASTER_AUDIO_BUS = AudioIds.Hash("master audio bus");
    public static readonly uint MUSIC_BG = AudioIds.Hash("music_bg");
    public static readonly uint MUSIC_FG = AudioIds.Hash("music_fg");
    public static readonly uint MUSIC_MASTER = AudioIds.Hash("music_master");
    public static readonly uint MUSIC_MG = AudioIds.Hash("music_mg");
    public static readonly uint SFX_BG = AudioIds.Hash("sfx_bg");
    public static readonly uint SFX_FG = AudioIds.Hash("sfx_fg");
    public static readonly uint SFX_MASTER = AudioIds.Hash("sfx_master");
    public static readonly uint SFX_MG = AudioIds.Hash("sfx_mg");
    public static readonly uint UI_BG = AudioIds.Hash("ui_bg");
    public static readonly uint UI_FG = AudioIds.Hash("ui_fg");
    public static readonly uint UI_MG = AudioIds.Hash("ui_mg");
    public static readonly uint VO_BG = AudioIds.Hash("vo_bg");
    public static readonly uint VO_FG = AudioIds.Hash("vo_fg");
    public static readonly uint VO_MASTER = AudioIds.Hash("vo_master");
    public static readonly uint VO_MG = AudioIds.Hash("vo_mg");
}

/// <summary>The auxiliary buses.</summary>
public static class AUX_BUSSES
{
    /// <summary>
    /// The hash knows nothing of the kind of thing named; only the "_aux" ending sets these apart
    /// from other buses.
    /// </summary>
    public static readonly uint MUSIC_AUX = AudioIds.Hash("music_aux");
    public static readonly uint SFX_AUX = AudioIds.Hash("sfx_aux");
    public static readonly uint VO_AUX = AudioIds.Hash("vo_aux");
}

/// <summary>The output devices.</summary>
public static class AUDIO_DEVICES
{
    public static readonly uint NO_OUTPUT = AudioIds.Hash("no_output");
    /// <summary>
    /// Hashed from the whole text, so it is unrelated to the number of the bank "system_control".
    /// </summary>
    public static readonly uint SYSTEM = AudioIds.Hash("system");
}
