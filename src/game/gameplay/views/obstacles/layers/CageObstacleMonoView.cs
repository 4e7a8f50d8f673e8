/*
 * Draws the net on a sorting layer of its own and answers damage with one sound, whether or not it
 * is destroyed.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The net.</summary>
public sealed class CageObstacleMonoView : ObstacleMonoView
{
    public CageObstacleMonoView()
        : base("net", Debris.Rope) => Figure.SortingLayer = LayerConstants.LevelItemsCage;

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) => SoundEffects.PlaySfxObstacleNetDestroy;
}
