using SkiaSharp;

namespace Kelbrine.Engine;

// Finding what changed since the last frame, and telling again what did not.
public static partial class Renderer
{
    private static void FindDamage(SKCanvas canvas, in Matrix3x2 view)
    {
        Damage.Begin(HashCode.Combine(_canvasSince, Screen.WindowSize, Background, MarginArt));
        Bounds.Clear();
        Looks.Clear();
        Places.Clear();
        (_firstShown, Retold, RetoldItems) = (-1, 0, 0);
        MeasureScopes(view);
        Pictures.Measure(view, Frame, _canBlit && !IsStill);

        // What the last frame's items told, each in its place in the list, which they keep in a frame at rest.
        (_told, _telling, _toldCount) = (_telling, _told, _tellingCount);
        if (_telling.Length < List.Count)
        {
            _telling = new TellingItem[Math.Max(List.Count, _telling.Length * 2)];
        }

        var isNext = _tellingFrame == Frame - 1 && !IsStill;
        var isRetelling = isNext && RetellsLooks && _tellingEpoch == LookEpoch;
        (_tellingCount, _tellingFrame, _tellingEpoch) = (List.Count, Frame, LookEpoch);
        if (isNext)
        {
            NoteStoodElsewhere();
        }

        for (var i = 0; i < List.Count; i++)
        {
            var (item, look) = (List[i], new HashCode());
            var node = item.Drawn;
            if (item.Group != DrawList.NoGroup && Pictures.Group(item.Group).IsKept)
            {
                // Described from the branch's origin, so that a branch that has only moved looks the same as before; it is
                // shown with its origin on a whole pixel. A branch that has only moved since the last frame, and whose items'
                // settings all stand, tells what it told then. Its picture is drawn without its masks, which only cut where
                // it is copied: they change what it damages, not its look, so a list's window that grows or shrinks leaves
                // its rows' pictures as they are.
                ref var group = ref Pictures.Group(item.Group);
                _telling[i] = default;
                if (i == group.First)
                {
                    for (var j = group.First; j <= group.Last; j++)
                    {
                        Places.Add((PlaceInGroup(List[j], group.Origin, view), false));
                    }

                    group.IsRetold = IsAsDescribed(group);
                    Retold += group.IsRetold ? 1 : 0;
                    if (!group.IsRetold)
                    {
                        group.Kept!.BeginDescription(group.Count);
                    }
                }

                var place = Places[i].Matrix;
                int hash;
                Rect reach;
                ref var described = ref group.Kept!.Described[i - group.First];
                if (group.IsRetold)
                {
                    (hash, reach) = (described.Look, described.Reach);
                }
                else
                {
                    reach = node.DescribeFully(ContextOf(i, canvas, view), ref look);
                    hash = look.ToHashCode();
                    described = new DescribedItem(
                        node, node.LookVersion, node.Held.IsMoving, place, item.Rect, item.Alpha, ScopeLook(item.Clip), hash, reach);
                    group.TracksLook &= node.TracksLook;
                }

                group.Look.Add(hash);
                group.Reach = reach.Width > 0 && reach.Height > 0 ? group.Reach.Union(reach) : group.Reach;
                Bounds.Add(WithinMasks(reach with { X = reach.X + group.Shown.X, Y = reach.Y + group.Shown.Y }, item.Clip));
                Looks.Add(HashCode.Combine(hash, group.Shown, ScopeLook(item.Clip)));
                group.Window = Bounds[i].Width > 0 && Bounds[i].Height > 0 ? group.Window.Union(Bounds[i]) : group.Window;
                if (i == group.Last)
                {
                    EndDescription(ref group);
                }
            }
            else if (isRetelling && i < _toldCount && _told[i] is { MayRetell: true, IsHeld: false, Told.IsMoving: false } stood
                && stood.Told.Node == item.Node && List.IsPassedOver(i) && stood.Told.Rect == item.Rect && stood.Told.Alpha == item.Alpha
                && stood.Told.Scope == ScopeLook(item.Clip) && stood.Told.Place == item.Matrix * view)
            {
                // Where it stood, as it was, in a branch where nothing has changed: it would be placed where it was, and tell the
                // same, so it is not read at all. It is told that it stood here only when it next has to be asked.
                Places.Add((stood.Told.Place, false));
                (_telling[i], RetoldItems) = (stood with { HasStood = true }, RetoldItems + 1);
                Bounds.Add(WithinMasks(stood.Told.Reach, item.Clip));
                Looks.Add(stood.Told.Look);
            }
            else
            {
                if (isNext && i < _toldCount && _told[i].HasStood && _told[i].Told.Node == node)
                {
                    node.Held.Stood(Frame - 1);
                }

                (Matrix3x2 Matrix, bool IsHeld) place = IsStill ? (item.Matrix * view, false) : node.Held.Place(item.Matrix * view, item.Rect, Frame);
                Places.Add(place);
                var told = new DescribedItem(node, node.LookVersion, node.Held.IsMoving, place.Matrix, item.Rect, item.Alpha, ScopeLook(item.Clip), 0, default);
                ref var telling = ref _telling[i];
                if (isRetelling && i < _toldCount && _told[i] is { MayRetell: true } before && before.IsHeld == place.IsHeld
                    && before.Told == told with { Look = before.Told.Look, Reach = before.Told.Reach })
                {
                    // Given the same as in the last frame, with its own settings as they were, it tells the same.
                    (telling, RetoldItems) = (before with { HasStood = false }, RetoldItems + 1);
                    Bounds.Add(WithinMasks(before.Told.Reach, item.Clip));
                    Looks.Add(before.Told.Look);
                }
                else
                {
                    look.Add(ScopeLook(item.Clip));
                    var reach = node.DescribeFully(ContextOf(i, canvas, view), ref look);
                    var hash = look.ToHashCode();

                    // Its bitmaps wait for a size that has stood for two frames: not before then.
                    var hasSettled = node.TracksLook && isNext && i < _toldCount && _told[i].Told.Node == node && _told[i].Told.Look == hash;
                    telling = new TellingItem(told with { Look = hash, Reach = reach }, place.IsHeld, hasSettled, HasStood: false);
                    Bounds.Add(WithinMasks(reach, item.Clip));
                    Looks.Add(hash);
                }
            }

            if (Hides(i, item))
            {
                _firstShown = i;
            }
        }

        Pictures.Size(_firstShown);

        // What lies under a picture that fills the window, such as the home screen's world under another screen of the
        // menu, neither damages nor is drawn.
        // A branch drawn from its origin changes as a whole, or not at all, and tells the damage so in one piece: what it
        // covers, and how it looks from where it is shown.
        var start = Math.Max(0, _firstShown);
        for (var i = start; i < List.Count; i++)
        {
            if (List[i].Group is var g and not DrawList.NoGroup && Pictures.Group(g).IsKept && Pictures.Group(g).First >= start)
            {
                ref var group = ref Pictures.Group(g);
                Damage.Add(group.Window, HashCode.Combine(group.Look.ToHashCode(), group.Shown, ScopeLook(List.GroupAt(g).Clip)));
                i = group.Last;
                continue;
            }

            Damage.Add(Bounds[i], Looks[i]);
        }
    }

    /// <summary>
    /// Tells the nodes that stood unasked in the last frame, and are not at the same place in the list now, that they were
    /// drawn then, before any of them is placed: a node that moves on from there may be held where it stood.
    /// </summary>
    private static void NoteStoodElsewhere()
    {
        for (var i = 0; i < _toldCount; i++)
        {
            if (_told[i].HasStood && (i >= List.Count || List[i].Node != _told[i].Told.Node))
            {
                _told[i].Told.Node.Held.Stood(Frame - 1);
            }
        }
    }

    private static int ScopeLook(int clip) => clip == DrawList.NoClip ? 0 : Scopes[clip].Look;

    /// <summary>Where an item of a branch drawn from its origin lies from there, in window pixels.</summary>
    private static Matrix3x2 PlaceInGroup(in DrawList.Entry item, Vector2 origin, in Matrix3x2 view)
    {
        var matrix = item.Matrix * view;
        matrix.Translation = Vector2.Round((matrix.Translation - origin) * PictureKeeper.Steps) / PictureKeeper.Steps;
        return matrix;
    }

    /// <summary>
    /// Whether every item of a branch drawn from its origin stands as it did when it was last described, in the frame before:
    /// the same node, with the same settings, given the same place, rectangle and alpha, while nothing else that
    /// the looks hang on has changed.
    /// </summary>
    private static bool IsAsDescribed(in GroupFrame group)
    {
        if (!RetellsLooks || group.Kept is not { IsDescriptionKept: true } kept || kept.DescribedFrame != Frame - 1 || kept.DescribedEpoch != LookEpoch
            || kept.DescribedCount != group.Count)
        {
            return false;
        }

        for (var j = 0; j < group.Count; j++)
        {
            var item = List[group.First + j];
            ref readonly var described = ref kept.Described[j];
            if (described.Node != item.Node || described.Version != described.Node.LookVersion || described.Rect != item.Rect
                || described.Alpha != item.Alpha || described.IsMoving != described.Node.Held.IsMoving
                || described.Place != Places[group.First + j].Matrix)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Keeps what the items of a branch told for the next frame, once they have told the same in two frames running: their
    /// bitmaps are made at a size that has stood that long.
    /// </summary>
    private static void EndDescription(ref GroupFrame group)
    {
        var kept = group.Kept!;
        if (!group.IsRetold)
        {
            var look = group.Look.ToHashCode();
            kept.IsDescriptionKept = group.TracksLook && kept.DescribedFrame == Frame - 1 && kept.DescribedLook == look;
            (kept.DescribedLook, kept.DescribedEpoch) = (look, LookEpoch);
        }

        kept.DescribedFrame = Frame;
    }

    /// <summary>
    /// What an item drawn on its own told of its look in a frame; whether it was held at its last place; and whether the next
    /// frame may tell the same again, should the item be given the same: not after it has been drawn, which may change
    /// what it tells, nor before it has told the same twice running.
    /// </summary>
    /// <param name="HasStood">Whether it was not asked where to be placed, since it stood where it was.</param>
    private record struct TellingItem(DescribedItem Told, bool IsHeld, bool MayRetell, bool HasStood);
}
