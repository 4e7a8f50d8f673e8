using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Audio;

/// <summary>Registers the audio manager with the synthesised sounds behind it.</summary>
public sealed class AudioModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterType<SoundProject>().As<ISoundProject>();
        builder.RegisterManager<AudioManager>();
        builder.RegisterManager<VibrationManager>();
    }
}
