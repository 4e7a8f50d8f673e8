using Autofac;
using Kelbrine.Audio;

namespace Kelbrine.App.Tests;

/// <summary>Stands in for the game's sounds, and keeps the names of what the game asked of them, in order.</summary>
public sealed class SoundLog : ISoundProject
{
    private static readonly Dictionary<uint, string> Names = SoundLibrary.Events.ToDictionary(entry => entry.Value, entry => entry.Name);

    public List<string> Posted { get; } = [];

    public List<string> States { get; } = [];

    public void Register(ContainerBuilder builder) => builder.RegisterInstance(this).As<ISoundProject>();

    public void LoadBank(string name)
    {
    }

    public void UnloadBank(string name)
    {
    }

    public void PostEvent(uint eventId) => Posted.Add(Names.GetValueOrDefault(eventId, $"{eventId}"));

    public void SetState(string group, string name) => States.Add($"{group}={name}");

    public void SetParameter(uint parameterId, float value)
    {
    }
}
