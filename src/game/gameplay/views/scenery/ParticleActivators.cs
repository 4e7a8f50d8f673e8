using System.Globalization;
using System.Text.RegularExpressions;
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>An effect of a scene that a clip can set off.</summary>
public interface ISceneEffect
{
    Node Node { get; }

    void Play();
}

/// <summary>Switches a character's effects from its clips, by one index or by a range such as "2-5".</summary>
public sealed partial class ParticleActivateAnimatorEvent(IReadOnlyList<ISceneEffect?> vfxComponents) : Component
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<ParticleActivateAnimatorEvent>();

    /// <summary>With a range, starts one effect from its left end up to, but not including, its right end.</summary>
    public void ActivateFX(int index, string? range = null)
    {
        if (string.IsNullOrEmpty(range))
        {
            ActivateFXbyID(index);
        }
        else if (ParseRange(range) is var (left, right))
        {
            ActivateFXbyID(Rng.Effects.Range(left, right));
        }
    }

    /// <summary>With a range, hides every effect in it, both ends included.</summary>
    public void DisableFX(int index, string? range = null)
    {
        if (string.IsNullOrEmpty(range))
        {
            DisableFXbyID(index);
        }
        else if (ParseRange(range) is var (left, right))
        {
            for (var i = left; i <= Math.Min(right, vfxComponents.Count); i++)
            {
                DisableFXbyID(i);
            }
        }
    }

    public void ActivateFXbyID(int index) => vfxComponents.ElementAtOrDefault(Math.Max(0, index)).Switch(true);

    public void DisableFXbyID(int index) => vfxComponents.ElementAtOrDefault(Math.Max(0, index)).Switch(false);

    private static (int Left, int Right)? ParseRange(string text)
    {
        var groups = RangeRegex().Match(text).Groups;
        if (int.TryParse(groups["left"].Value, CultureInfo.InvariantCulture, out var left)
            && int.TryParse(groups["right"].Value, CultureInfo.InvariantCulture, out var right))
        {
            return (left, right);
        }

        Logger.Warn($"Couldn't parse VFX particle range string {text}");
        return null;
    }

    [GeneratedRegex(@"(?<left>\d+)(?:-)(?<right>\d+)")]
    private static partial Regex RangeRegex();
}

/// <summary>Switches a jointed character's effects. Its clips report their named events to <see cref="OnEvent"/>.</summary>
public sealed class ParticleActivateSkeletonEvent(IReadOnlyList<ISceneEffect?> vfxComponents) : Component
{
    public void OnEvent(string name, int value)
    {
        if (name == "ActivateFX")
        {
            ActivateFX(value);
        }
    }

    public void ActivateFX(int index) => vfxComponents.ElementAtOrDefault(index).Switch(true);

    public void DisableFX(int index) => vfxComponents.ElementAtOrDefault(index).Switch(false);
}

/// <summary>Three effects that a clip switches on one after another.</summary>
public sealed class PlayParticleAnimator(Node particleFXStage1, Node particleFXStage2, Node particleFXStage3) : Component
{
    public void ParticleStage1() => particleFXStage1.Active = true;

    public void ParticleStage2() => particleFXStage2.Active = true;

    public void ParticleStage3() => particleFXStage3.Active = true;
}

/// <summary>Plays a sound from a timeline, unless the character that makes it is hidden.</summary>
public sealed class AudioTimelineEvent(Node? characterOwner = null) : Component
{
    public void PlaySfx(string? eventName)
    {
        if (characterOwner is not { IsLive: false })
        {
            AudioManager.PlayFx(eventName);
        }
    }
}

internal static class SceneEffects
{
    public static void Switch(this ISceneEffect? effect, bool on)
    {
        effect?.Node.Active = on;
        if (on)
        {
            effect?.Play();
        }
    }
}
