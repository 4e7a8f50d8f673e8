/*
 * Opens an SDL playback stream of stereo float samples and fills it from the mixer whenever SDL
 * asks for more. TryOpen makes the stream and wraps it in an instance, which starts playback and
 * follows the application's pause state until Dispose. Feed is static and gets its samples through
 * Mixer alone, since SDL calls it without an instance.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>Feeds the engine's mix to the default sound device, on the device's own thread.</summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int Channels = 2;
    private const int ChunkSamples = 512 * Channels;

    private readonly SDL_AudioStream* _stream;

    private AudioOutput(SDL_AudioStream* stream)
    {
        _stream = stream;
        Mixer.HasOutput = true;
        Application.PauseChanged += SetPaused;
        // SDL opens the device paused, so without this call nothing would play until a later pause
        // change resumed it.
        SetPaused(false);
    }

    /// <summary>Null when there is no sound device; the game then runs silent.</summary>
    public static AudioOutput? TryOpen()
    {
        QuietenAlsa();
        var format = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = Channels, freq = Mixer.SampleRate };
        var stream = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)
            ? SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, &Feed, 0)
            : null;
        return stream is null ? null : new AudioOutput(stream);
    }

    /// <summary>
    /// Unsubscribes first, so that a later pause change does not reach the destroyed stream.
    /// Destroying the stream also closes the device that was opened with it.
    /// </summary>
    public void Dispose()
    {
        Application.PauseChanged -= SetPaused;
        Mixer.HasOutput = false;
        SDL_DestroyAudioStream(_stream);
    }

    // On a machine without a sound card ALSA would fill the terminal with complaints.
    private static void QuietenAlsa()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged<delegate* unmanaged<void>, int>)setHandler)(&Ignore);
        }

        [UnmanagedCallersOnly]
        static void Ignore()
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(nint userData, SDL_AudioStream* stream, int bytesNeeded, int bytesInAll)
    {
        var chunk = stackalloc float[ChunkSamples];
        // Rounds up to whole chunks of 1024 floats, or 4096 bytes: a request for 5000 bytes gets
        // two chunks, 8192 bytes, and the surplus stays queued in the stream. A request for 0
        // renders nothing.
        for (; bytesNeeded > 0; bytesNeeded -= ChunkSamples * sizeof(float))
        {
            Mixer.Render(new Span<float>(chunk, ChunkSamples));
            SDL_PutAudioStreamData(stream, (nint)chunk, ChunkSamples * sizeof(float));
        }
    }

    private void SetPaused(bool isPaused) =>
        _ = isPaused ? SDL_PauseAudioStreamDevice(_stream) : SDL_ResumeAudioStreamDevice(_stream);
}
