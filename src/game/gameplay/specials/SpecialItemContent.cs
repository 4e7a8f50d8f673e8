/*
 * Fills the board catalogue with what special items and combos need: templates, the blast sizes
 * tied to them, view pools and systems. A template holds a function that makes components, and its
 * pool key matches a pool registered here for its view. During play, CreateSpecialItem looks a
 * template up by kind, has the board item system create an item from it and returns that item's
 * main component. A kind must therefore be registered before it can be created.
 */
using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The special items and combos: their templates, views and systems, and the groups that form them.</summary>
public sealed class SpecialItemContent : IBoardContent
{
    /// <summary>
    /// Counts cells on each side of the centre, which is itself included: Square(2) runs from -2 to
    /// 2 on both axes and gives 5 x 5 = 25 offsets.
    /// </summary>
    private const int BombRange = 2;
    /// <summary>
    /// Passed to the combo as a bare range, whereas the single bomb gets a finished list of
    /// offsets.
    /// </summary>
    private const int DoubleBombRange = 4;
    private const int DoubleJetSquadron = 3;

    public void Register(BoardCatalogue catalogue)
    {
        AddSpecialItems(catalogue);
        AddCombos(catalogue);
        AddPools(catalogue);

        catalogue.AddSystem<SpecialInteractionViewSystem>(SystemStage.Services);
        catalogue.AddSystem<SIFormingViewSystem>(SystemStage.Rules);
        catalogue.AddSystem<SpecialComboInteractionSystem>(SystemStage.Rules);
        catalogue.AddSystem<SIFormingSystem>(SystemStage.Rules);
        catalogue.AddSystem<SIDistributionSystem>(SystemStage.Rules);
        catalogue.AddSystem<PlusBreakerTargetingSystem>(SystemStage.Rules);
    }

    /// <summary>
    /// The local Add returns each template so that the blast sizes below can refer to it.
    /// </summary>
    private static void AddSpecialItems(BoardCatalogue catalogue)
    {
        // The two patterns differ in size: take-off has five offsets, the centre and its four
        // direct neighbours, while landing has the centre alone.
        var jet = Add("jet", ObjectIDs.SpecialPlusSpecialItem, PoolKey.SI_PlusBreaker, () =>
            new PlusBreakerSpecialItem
            {
                DamageType = DamageType.PlusBreaker,
                EffectTakeOffPattern = BlastShapes.Cross,
                EffectLandingPattern = BlastShapes.Centre,
            });
        var vertical = Add("rocket-v", ObjectIDs.SpecialVertical, PoolKey.SI_Vertical, () =>
            new VerticalLineSpecialItem { DamageType = DamageType.VerticalLineBreaker });
        var horizontal = Add("rocket-h", ObjectIDs.SpecialHorizontal, PoolKey.SI_Horizontal, () =>
            new HorizontalLineSpecialItem { DamageType = DamageType.HorizontalLineBreaker });
        // Square runs inside the function, so each bomb component gets a new list of offsets,
        // unlike the jet's patterns, which are shared static lists.
        var bomb = Add("bomb", ObjectIDs.SpecialBomb, PoolKey.SI_Bomb, () =>
            new BombSpecialItem { DamageType = DamageType.Bomb, EffectPattern = BlastShapes.Square(BombRange) });
        var colorBomb = Add("color-bomb", ObjectIDs.SpecialColorBomb, PoolKey.SI_ColorBomb, () =>
            new ColorBombSpecialItem { DamageType = DamageType.ColorBomb });

        catalogue.AddBlastSize(ZezurType.PlusBreaker, 5, jet);
        // The one size with two templates, because both rocket directions come under the same
        // type.
        catalogue.AddBlastSize(ZezurType.LineBreaker, 6, vertical, horizontal);
        catalogue.AddBlastSize(ZezurType.Bomb, 8, bomb);
        catalogue.AddBlastSize(ZezurType.ColorBomb, 10, colorBomb);

        // Takes a function instead of a finished special item, since one template serves many
        // items and each needs a component of its own.
        GamePlayCube Add(string word, ObjectIDs id, PoolKey poolKey, Func<SpecialItem> component)
        {
            var template = new GamePlayCube(Components)
            {
                ObjectID = id,
                Type = ObjectType.DynamicInteractive,
                PoolKey = poolKey,
                MaskFillsWholeGrid = true,
            };
            // The argument is ignored: the word stands for this same template whatever is passed
            // with it.
            catalogue.AddItemKind(word, _ => template);
            return catalogue.AddTemplate(template);

            // Makes new objects on every call, so no state carries over between the items built
            // from them. The main component has to be the special item, because CreateSpecialItem
            // casts it to that type.
            IComponent[] Components() => [component(), new Gravity(), new Movement { IsAllowingDiagonalMovement = true }];
        }
    }

    // The player waits for a combo with a colour bomb, whose selection must not be tapped away.
    private static void AddCombos(BoardCatalogue catalogue)
    {
        // Has a spawn count but sets no landing pattern, unlike the two jet combos that follow.
        Add<PlusPlusComboMonoView>(ObjectIDs.ComboPlusPlus, PoolKey.ComboPlusPlus, () =>
            new PlusPlusCombo { EffectTakeOffPattern = BlastShapes.Cross, SpawnCount = DoubleJetSquadron });
        Add<PlusLineComboMonoView>(ObjectIDs.ComboPlusLine, PoolKey.ComboPlusLine, () =>
            new PlusLineCombo { EffectTakeOffPattern = BlastShapes.Cross, EffectLandingPattern = BlastShapes.Centre });
        Add<PlusBombComboMonoView>(ObjectIDs.ComboPlusBomb, PoolKey.ComboPlusBomb, () =>
            new PlusBombCombo { EffectTakeOffPattern = BlastShapes.Cross, EffectLandingPattern = BlastShapes.Centre });
        Add<ComboLineLineMonoView>(ObjectIDs.ComboLineLine, PoolKey.ComboLineLine, () => new LineLineCombo());
        Add<ComboLineBombMonoView>(ObjectIDs.ComboLineBomb, PoolKey.ComboLineBomb, () => new LineBombCombo());
        Add<BombBombComboMonoView>(ObjectIDs.ComboBombBomb, PoolKey.ComboBombBomb, () =>
            new BombBombCombo { EffectRange = DoubleBombRange });
        Add<ColorBombPlusComboMonoView>(ObjectIDs.ComboPlusColorBomb, PoolKey.ComboPlusColorBomb, () =>
            new ColorBombPlusCombo { DisableInput = true, UnlockSecondaryAfterMerge = true });
        Add<ColorBombLineComboMonoView>(ObjectIDs.ComboLineColorBomb, PoolKey.ComboLineColorBomb, () =>
            new ColorBombLineCombo { DisableInput = true, UnlockSecondaryAfterMerge = true });
        Add<ColorBombBombComboMonoView>(ObjectIDs.ComboBombColorBomb, PoolKey.ComboBombColorBomb, () =>
            new ColorBombBombCombo { DisableInput = true, UnlockSecondaryAfterMerge = true });
        // Blocks input like the three combos above, but leaves UnlockSecondaryAfterMerge at its
        // default.
        Add<ColorBombColorBombComboMonoView>(ObjectIDs.ComboColorBombColorBomb, PoolKey.ComboColorBombColorBomb, () =>
            new ColorBombColorBombCombo { DisableInput = true });
        // A pool with no template of its own, so it is added directly and not through the local
        // Add, which would register both.
        catalogue.AddPool(PoolKey.ComboSuperColorBombColorBomb, () => new SuperColorBombColorBombMonoView(), everyLevel: true);

        // Registers template and pool under one key, so the two cannot drift apart when a combo is
        // added or changed.
        void Add<TView>(ObjectIDs id, PoolKey poolKey, Func<Combo> component) where TView : ComboMonoView, new()
        {
            // The combo is the only component: it gets neither the Gravity nor the Movement that
            // special items have.
            var template = new GamePlayCube(() => [component()]) { ObjectID = id, Type = ObjectType.Combo, PoolKey = poolKey };
            catalogue.AddTemplate(template);
            catalogue.AddPool(poolKey, () => new TView(), everyLevel: true);
        }
    }

    /// <summary>
    /// The numbers are pool capacities. Combo pools are added in AddCombos without one and so take
    /// the catalogue's default.
    /// </summary>
    private static void AddPools(BoardCatalogue catalogue)
    {
        Add(PoolKey.SI_PlusBreaker, 4, _ => new PlusBreakerMonoView());
        Add(PoolKey.SI_Vertical, 4, _ => new VerticalLineBreakerMonoView());
        Add(PoolKey.SI_Horizontal, 4, _ => new HorizontalLineBreakerMonoView());
        Add(PoolKey.SI_Bomb, 4, _ => new BombMonoView());
        // Both colour bomb pools use one view class, and the flag tells them apart. They need
        // separate keys because a pool has a single build function.
        Add(PoolKey.SI_ColorBomb, 2, _ => new ColorBombMonoView(isSuper: false));
        Add(PoolKey.SI_SuperColorBomb, 1, _ => new ColorBombMonoView(isSuper: true));
        // The four arrow pools share one class too, but here the view learns which arrow it is
        // from the key passed to it.
        Add(PoolKey.SI_LineArrowLeft, 3, key => new LineSpecialItemArrowScript(key));
        Add(PoolKey.SI_LineArrowRight, 3, key => new LineSpecialItemArrowScript(key));
        Add(PoolKey.SI_LineArrowUp, 3, key => new LineSpecialItemArrowScript(key));
        Add(PoolKey.SI_LineArrowDown, 3, key => new LineSpecialItemArrowScript(key));
        Add(PoolKey.SpecialItemForming, 1, _ => new SIFormingMonoView());
        Add(PoolKey.ColorBombBridge, 16, _ => new ColorBombBridge());
        Add(PoolKey.JetExplodeIndependentParticle, 2, key => new BurstParticle(key, SpecialEffects.JetTakeOff()));
        Add(PoolKey.JetHitIndependentParticle, 3, key => new BurstParticle(key, SpecialEffects.JetHit()));

        // Passes the key on to the build function, so that views which depend on it cannot be
        // given a different key from their pool's.
        void Add(PoolKey key, int capacity, Func<PoolKey, Node> build) =>
            catalogue.AddPool(key, () => build(key), capacity, everyLevel: true);
    }
}

/// <summary>Makes special items outside of forming.</summary>
public static class SpecialItemFactory
{
    /// <summary>A new special item that belongs to no cell yet.</summary>
    public static SpecialItem CreateSpecialItem(this GameSession session, ObjectIDs kind) =>
        (SpecialItem)session.RequireSystem<IBoardItemSystem>().Create(BoardCatalogue.Instance.GetTemplate(kind)).MainComponent;
}
