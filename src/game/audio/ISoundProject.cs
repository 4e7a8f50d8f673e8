namespace Kelbrine.Audio;

/// <summary>What stands behind the game's sound events. It ignores banks and events that it does not know.</summary>
public interface ISoundProject
{
    void LoadBank(string name);

    void UnloadBank(string name);

    void PostEvent(uint eventId);

    void SetState(string group, string name);

    void SetParameter(uint parameterId, float value);
}
