/*
 * Ties a resource type to its node on the HUD and answers a landing there with a bounce and a
 * sound. The bounce is built once, together with a player attached to the node, and
 * PlayHitAnimation replays it.
 */
using Kelbrine.Audio;
using Kelbrine.Config;

namespace Kelbrine.UI;

/// <summary>The spot on the HUD where one kind of resource lands, and how it answers.</summary>
public sealed class ResourceTarget
{
    private readonly ClipPlayer _player;
    private readonly Clip _hit;

    public ResourceTarget(ResourceType type, Node target, BasicInventoryItemDisplay? display = null)
    {
        (Type, Target, Display) = (type, target, display);
        _player = target.AddComponent<ClipPlayer>();
        // The pairs are time and scale: the node swells to 1.25 at 0.06 and is back at its normal
        // size by 0.22.
        _hit = new Clip().Scale(target, (0, 1), (0.06f, 1.25f), (0.22f, 1));
    }

    public ResourceType Type { get; }

    /// <summary>Flights end at its middle.</summary>
    public Node Target { get; }

    public BasicInventoryItemDisplay? Display { get; }

    public void PlayHitAnimation()
    {
        _player.Play(_hit);
        AudioManager.PlayFx(Type switch
        {
            ResourceType.Coin => SoundEffects.PlaySfxUICoinBarHit,
            ResourceType.Star => SoundEffects.PlaySfxUIStarBarHit,
            _ => 0,
        });
    }

    public void BringToFront(bool isFront, string? actionSource = null) => Display?.BringToFront(isFront, actionSource);
}
