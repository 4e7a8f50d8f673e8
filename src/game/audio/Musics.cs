/*
 * These are constants because SoundProject uses them as case labels. Field names matter too: it
 * pairs StopMxMenu with PlayMxMenu by name.
 */
namespace Kelbrine.Audio;

/// <summary>The events that drive the two music tracks.</summary>
public static class Musics
{
    public const uint PlayMxGameplay = 368551784;
    public const uint PlayMxMenu = 1022453873;
    public const uint StopMxGameplay = 3165009754;
    public const uint StopMxMenu = 2638592923;
    public const uint PauseMxGameplay = 1171415762;
    public const uint ResumeMxGameplay = 1646171595;
    public const uint MusicOff = 2899509660;
    public const uint MusicOn = 2795543126;
}
