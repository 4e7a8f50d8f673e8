/*
 * Shows a cabinet whose health above CanCount belongs to the doors and whose remaining health is
 * one can per point. The interface's SetHealth animates each step: it opens the doors at 8, then
 * breaks the can whose index equals the new health. RefreshView and ShowHealth set cans and doors
 * to match a health without playing anything. The animator's Generate integer counts the cans
 * still popping and is lowered by a callback from each can's clip.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The cabinet: two doors in front of eight cans.</summary>
public sealed class TwoByTwoMainMonoView : MultiCellMainMonoView, ITwoByTwoObstacleView
{
    public const int CanCount = 8;

    private readonly Sprite _doors = ObstacleArt.Picture("cabinet-doors");
    private readonly ParticleEmitter _coverBreak;

    /// <summary>Can i goes when the health falls to i.</summary>
    private readonly Can[] _cans;

    public TwoByTwoMainMonoView()
        : base("cabinet", Debris.Wood, cells: 2)
    {
        // Cans 0 to 3 stand in the lower row at x -78, -26, 26 and 78, and 4 to 7 above them, so
        // the upper row empties first.
        _cans = [.. Enumerable.Range(0, CanCount).Select(
            i => new Can(OnGenerateCompleted).At(ObstacleArt.Point(-78 + (i % 4 * 52), i < 4 ? -54 : 54)))];
        Figure.Parts.With(_cans).Add(_doors);
        // Added to the view and not to the figure, so the figure's clips don't scale or fade the
        // door splinters.
        _coverBreak = Add(
            (Debris.Wood with { Colors = [Rgba.Hex(0x3CC9B0), Rgba.Hex(0x86EBD6)] }).Across(2).Emitter().At(Figure.Position));
    }

    public override void RefreshView()
    {
        base.RefreshView();
        foreach (var (index, can) in _cans.Index())
        {
            can.Visible = index < Health;
        }
    }

    void ITwoByTwoObstacleView.SetHealth(int health)
    {
        SetHealth(health);
        // Above 8 the doors are still shut, so no can is touched and no hit is played from here.
        if (health > CanCount)
        {
            return;
        }

        TriggerAnimationWithEnabling(AnimationConstants.Damage);
        RattleCans(Math.Min(health, CanCount - 1));
        if (health == CanCount)
        {
            _coverBreak.Play();
            AudioManager.PlayFx(SoundEffects.PlaySfxObstacleCabinetDoorDestroy);
            return;
        }

        // Paired with OnGenerateCompleted, which takes one away when the can's clip ends. Two cans
        // popping at once are thus counted separately.
        IncreaseIntAnimationWithEnabling(AnimationConstants.Generate);
        // At 5, can 5 breaks while cans 0 to 4 rattle.
        _cans[health].Break();
        AudioManager.PlayFx(
            health == 0 ? SoundEffects.PlaySfxObstacleCabinetDestroy : SoundEffects.PlaySfxObstacleCabinetCanDestroy);
    }

    public override void AnimateNonInteraction()
    {
        base.AnimateNonInteraction();
        // The health can exceed the number of cans while the doors are on, and a slice longer than
        // the array would throw.
        RattleCans(Math.Min(Health, CanCount));
    }

    public void OnGenerateCompleted() =>
        SetIntAnimationWithEnabling(AnimationConstants.Generate, ItemAnimator.GetInt(AnimationConstants.Generate) - 1);

    protected override void ShowHealth(int health) => _doors.Active = health > CanCount;

    protected override void OnHitShown()
    {
    }

    private void RattleCans(int count) => Array.ForEach(_cans[..count], can => can.Shake.Play());

    private sealed class Can : Node
    {
        private readonly Animator _animator;

        public Can(Action onGone)
        {
            var picture = ObstacleArt.Picture("can");
            // The pop scales and turns this outer node while the shake works on the picture inside
            // it, so the two don't overwrite each other. The fizz sits outside both and keeps its
            // size as the can shrinks.
            var hop = Add(new Node("Hop").With(picture));
            var fizz = Add((Debris.Water with { Colors = [Rgba.Hex(0xFF963D), Rgba.White], Area = new Vector2(0.2f) }).Emitter());
            Shake = picture.AddShake(degrees: 8, distance: 0.02f);
            _animator = AddComponent(new Animator().State(ObstacleFigure.Rest).State(AnimationConstants.Destroy, new Clip()
                .Scale(hop, (0, 1), (0.1f, 1.35f, Ease.OutQuad), (0.2f, 0, Ease.InQuad))
                .Rotate(hop, (0, 0), (0.2f, 25))
                .At(0.08f, fizz.Play)
                .AtEnd(onGone)));
        }

        public BoardItemShakeComponent Shake { get; }

        public void Break()
        {
            Shake.Stop();
            _animator.SetTrigger(AnimationConstants.Destroy);
        }
    }
}
