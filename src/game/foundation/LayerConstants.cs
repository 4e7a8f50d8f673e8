/*
 * Defines the shared DrawLayer values that decide what covers what, each made from a name and a
 * rank. The level layers use the ranks 1 to 19 without a gap, so inserting one means renumbering
 * those in front of it. EffectLayers goes by its list and not by names: LevelItemsPlusBreaker is
 * in it, LevelEffectsBelow is not. Static fields are set in the order of the text, so that set
 * must stay below the layers it lists.
 */
namespace Kelbrine.Foundation;

/// <summary>The game's sorting layers, from back to front.</summary>
public static class LayerConstants
{
    public static readonly DrawLayer Default = DrawLayer.Default;
    /// <summary>
    /// Borrows the rank of Default, so the two stay level and rank alone does not put either in
    /// front.
    /// </summary>
    public static readonly DrawLayer Scene3d = new("3D_Scene", DrawLayer.Default.Rank);
    public static readonly DrawLayer LevelBackground = new("Level.Background", 1);
    public static readonly DrawLayer LevelEffectsBelow = new("Level.Effects.Below", 2);
    public static readonly DrawLayer LevelItems = new("Level.Items", 3);
    public static readonly DrawLayer LevelItemsFalling = new("Level.Items.Falling", 4);
    public static readonly DrawLayer LevelItemsOverflowPieces = new("Level.Items.OverflowPieces", 5);
    public static readonly DrawLayer LevelItemsBubble = new("Level.Items.Bubble", 6);
    public static readonly DrawLayer LevelItemsCage = new("Level.Items.Cage", 7);
    public static readonly DrawLayer LevelItemsHide = new("Level.Items.Hide", 8);
    public static readonly DrawLayer LevelItemsCurtain = new("Level.Items.Curtain", 9);
    public static readonly DrawLayer LevelItemsCurtainDestroying = new("Level.Items.Curtain.Destroying", 10);
    /// <summary>
    /// Item and effect layers interleave: at 11 this covers the curtain layers, 9 and 10, but lies
    /// behind LevelItemsShuffle at 12.
    /// </summary>
    public static readonly DrawLayer LevelEffectsPreExplosion = new("Level.Effects.PreExplosion", 11);
    public static readonly DrawLayer LevelItemsShuffle = new("Level.Items.Shuffle", 12);
    public static readonly DrawLayer LevelItemsSIForming = new("Level.Items.SIForming", 13);
    public static readonly DrawLayer LevelEffectsLayerTransitions = new("Level.Effects.LayerTransitions", 14);
    public static readonly DrawLayer LevelEffectsDestroyPieces = new("Level.Effects.DestroyPieces", 15);
    public static readonly DrawLayer LevelItemsGeneratedItem = new("Level.Items.GeneratedItem", 16);
    public static readonly DrawLayer LevelEffectsLineBreaker = new("Level.Effects.LineBreaker", 17);
    public static readonly DrawLayer LevelEffectsSpecialItem = new("Level.Effects.SpecialItem", 18);
    public static readonly DrawLayer LevelItemsPlusBreaker = new("Level.Items.PlusBreaker", 19);
    public static readonly DrawLayer UI = DrawLayer.UI;
    /// <summary>
    /// At 110 this lies behind Popup3d at 120, so an object shown in front of a popup also covers
    /// flying collectables.
    /// </summary>
    public static readonly DrawLayer FlyingCollectables = new("Flying Collectables", 110);

    /// <summary>For world-space objects that are shown in front of a popup.</summary>
    public static readonly DrawLayer Popup3d = new("3DPopup", 120);

    /// <summary>On these layers a view's parts take its effect order, which ignores the cell that it stands in.</summary>
    public static readonly IReadOnlySet<DrawLayer> EffectLayers = new HashSet<DrawLayer>
    {
        LevelItemsPlusBreaker, LevelEffectsLineBreaker, LevelEffectsDestroyPieces, LevelEffectsSpecialItem,
        LevelEffectsLayerTransitions,
    };
}
