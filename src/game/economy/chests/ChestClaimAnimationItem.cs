/*
 * Shows one chest and plays its opening. The constructor builds a looping waiting clip and an
 * opening clip, and an animator that moves from the first to the second when IsOpen is set.
 * PlayOpenAnimation sets it, then waits on two flags that the opening clip raises. Nothing lowers
 * the flags or IsOpen again, so an item serves for one opening.
 */
using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Economy;

/// <summary>A chest that rattles while it waits, and bursts open when it is claimed.</summary>
public sealed class ChestClaimAnimationItem : Node
{
    private const string IsOpen = nameof(IsOpen);
    private const string Waiting = nameof(Waiting);
    private const string Opening = nameof(Opening);
    /// <summary>
    /// The lid swaps just before the rewards leave at 0.5, so they come out of an open chest.
    /// </summary>
    private const float LidOpensAt = 0.45f;
    private const float RewardsLeaveAt = 0.5f;

    private static readonly Vector2 ChestSize = new(384, 480);

    private readonly Animator _animator;
    private bool _hasDistributionBegun;
    private bool _isChestOpened;

    public ChestClaimAnimationItem(ResourceType type)
    {
        Size = ChestSize;
        var body = Add(new Node("Body"));
        var opening = new Clip(0.9f)
            .Squash(body, new(0, Vector2.One), new(0.35f, new(1.2f, 0.75f)), new(0.5f, new(0.9f, 1.2f)), new(0.8f, Vector2.One))
            .At(RewardsLeaveAt, () => _hasDistributionBegun = true)
            .AtEnd(() => _isChestOpened = true);

        // The gold bank has no lid: it only jumps.
        if (type == ResourceType.BattlePassGoldBank)
        {
            body.Add(Sprite.Icon(type.IconKey(), ChestSize.X));
        }
        else
        {
            var (openLid, _, shutLid) = (AddPart("lid-open"), AddPart("base"), AddPart("lid"));
            openLid.Alpha = 0;
            // Added before the animator receives the clip below.
            opening.At(LidOpensAt, () => (openLid.Alpha, shutLid.Alpha) = (1, 0));
        }

        // The body rests until 1.2 of each 1.8 loop, rattles up to 4 either way, and is still
        // again from 1.7.
        var waiting = new Clip(1.8f).Rotate(body, new(1.2f, 0), new(1.3f, 4), new(1.45f, -4), new(1.6f, 2), new(1.7f, 0)).Loop();
        _animator = AddComponent<Animator>()
            .State(Waiting, waiting)
            .State(Opening, opening)
            .WhenBool(IsOpen, true, Opening, from: Waiting);

        Sprite AddPart(string part) => body.Add(new Sprite($"chests/{type.ChestLook()}-{part}", ChestSize.X, ChestSize.Y));
    }

    /// <param name="onBeginRewardDistribution">Called at the moment when the rewards should jump out.</param>
    public async Task PlayOpenAnimation(Action? onBeginRewardDistribution)
    {
        _animator.SetBool(IsOpen, true);
        await Wait.Until(() => _hasDistributionBegun, DestroyToken);
        onBeginRewardDistribution?.Invoke();
        // The task ends with the clip, at 0.9, not when the rewards leave.
        await Wait.Until(() => _isChestOpened, DestroyToken);
    }
}
