using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public sealed partial class Canvas
{
    /// <summary>What a parent hands down the walk: its layout space's mapping to the screen and the folded group state.</summary>
    struct Inherited
    {
        public Vector2 Origin;
        public Vector2 Scale;
        public float Alpha;
        public float Shade;
        public bool Grey;
        public bool Interactable;
        public bool Blocks;
        public bool Clipped;
        public ScreenRect Clip;
        /// <summary>The screen canvas is wider than tall: wide placements apply.</summary>
        public bool Wide;
    }

    /// <summary>Lays out a root canvas and every nested canvas below it; nothing is allocated once buffers have grown.</summary>
    internal void Layout(int pass)
    {
        Begin(pass);
        var rect = Rect;
        var screen = World.ScreenSize;
        var ps = new Inherited { Alpha = 1f, Shade = 1f, Interactable = true, Blocks = true };
        if (mode == CanvasMode.Screen)
        {
            var s = MathF.Min(screen.X / referenceWidth, screen.Y / referenceHeight);
            if (!(s > 0f) || float.IsInfinity(s)) { IsVisible = false; return; }
            ScaleFactor = s;
            var size = fit == CanvasFit.Letterbox ? new Vector2(referenceWidth, referenceHeight) : screen / s;
            ps.Origin = (screen - size * s) * 0.5f;
            ps.Scale = new Vector2(s);
            ps.Wide = size.X > size.Y;
            VisitRect(this, pass, rect, new ScreenRect(0f, 0f, size.X, size.Y), in ps, ownScale: false);
            return;
        }

        var camera = render?.ActiveCamera;
        if (camera == null) { IsVisible = false; return; }
        var p = camera.WorldToScreenPoint(Transform.Position);
        if (!(p.Z > camera.nearClip) || screen.Y <= 0f) { IsVisible = false; return; }
        var pixelsPerUnit = screen.Y / (2f * p.Z * MathF.Tan(camera.fieldOfView * 0.5f * MathEx.Deg2Rad));
        var scale = worldUnitsPerPixel * pixelsPerUnit;
        if (minScale > 0f) scale = MathF.Max(scale, minScale);
        if (maxScale > 0f) scale = MathF.Min(scale, maxScale);
        if (!(scale > 0f) || float.IsInfinity(scale)) { IsVisible = false; return; }
        ScaleFactor = scale;
        ps.Origin = new Vector2(p.X, p.Y);
        ps.Scale = new Vector2(scale);
        // The panel's pivot sits on the projected point: its rectangle is placed around the origin.
        var w = MathF.Max(0f, rect.sizeDelta.X);
        var h = MathF.Max(0f, rect.sizeDelta.Y);
        if (keepOnScreen)
        {
            var onScreen = new ScreenRect(p.X - rect.pivot.X * w * scale, p.Y - rect.pivot.Y * h * scale, w * scale, h * scale);
            if (!KeepOnScreen(ref onScreen, screen, screenMargin * scale, system!.KeepOut)) { IsVisible = false; return; }
            ps.Origin = new Vector2(onScreen.X + rect.pivot.X * w * scale, onScreen.Y + rect.pivot.Y * h * scale);
        }
        VisitRect(this, pass, rect, new ScreenRect(-rect.pivot.X * w, -rect.pivot.Y * h, w, h), in ps, ownScale: true);
    }

    /// <summary>
    /// Slides a panel inside the screen (less a margin), then, when it lies over a keep-out rectangle,
    /// to the nearest place on the screen clear of them all: beside one of their edges, or in a corner
    /// two of them leave. False when the panel would have to move more than half its size to come on
    /// screen. With no clear place it stays where the screen put it. Allocates nothing.
    /// </summary>
    public static bool KeepOnScreen(ref ScreenRect r, Vector2 screen, float margin, IReadOnlyList<ScreenRect> keepOut)
    {
        var before = r;
        r = Inside(r, screen, margin);
        if (MathF.Abs(r.X - before.X) > before.Width * 0.5f + margin || MathF.Abs(r.Y - before.Y) > before.Height * 0.5f + margin) return false;
        if (Clear(r, keepOut)) return true;
        // Every x the panel may take is its own or one beside a keep-out edge, and so for y.
        var best = r;
        var bestDistance = float.MaxValue;
        var n = keepOut.Count;
        for (var xi = -1; xi < 2 * n; xi++)
        {
            var x = xi < 0 ? r.X : xi % 2 == 0 ? keepOut[xi / 2].X - r.Width : keepOut[xi / 2].XMax;
            if (x < margin - 0.01f || x + r.Width > screen.X - margin + 0.01f) continue;
            for (var yi = -1; yi < 2 * n; yi++)
            {
                var y = yi < 0 ? r.Y : yi % 2 == 0 ? keepOut[yi / 2].Y - r.Height : keepOut[yi / 2].YMax;
                if (y < margin - 0.01f || y + r.Height > screen.Y - margin + 0.01f) continue;
                var d = MathF.Abs(x - r.X) + MathF.Abs(y - r.Y);
                if (d >= bestDistance) continue;
                var candidate = r with { X = x, Y = y };
                if (!Clear(candidate, keepOut)) continue;
                best = candidate;
                bestDistance = d;
            }
        }
        r = best;
        return true;
    }

    static bool Clear(ScreenRect r, IReadOnlyList<ScreenRect> keepOut)
    {
        for (var i = 0; i < keepOut.Count; i++)
            if (keepOut[i].Overlaps(r)) return false;
        return true;
    }

    static ScreenRect Inside(ScreenRect r, Vector2 screen, float margin)
    {
        var x = r.Width + 2f * margin >= screen.X ? (screen.X - r.Width) * 0.5f : MathEx.Clamp(r.X, margin, screen.X - margin - r.Width);
        var y = r.Height + 2f * margin >= screen.Y ? (screen.Y - r.Height) * 0.5f : MathEx.Clamp(r.Y, margin, screen.Y - margin - r.Height);
        return r with { X = x, Y = y };
    }

    /// <summary>
    /// Where an element would be laid out on a screen of this size if it and everything above it were
    /// shown, in the reference pixels of its root canvas (before local scales): for checking hidden
    /// panels and texts the game shows later. Null when no canvas is above it.
    /// </summary>
    public static ScreenRect? PlaceShown(UiRect element, Vector2 screen)
    {
        var chain = new List<Transform>();
        Canvas? root = null;
        var rootAt = -1;
        for (var t = element.Transform; t != null; t = t.Parent)
        {
            chain.Add(t);
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) { root = c; rootAt = chain.Count - 1; }
        }
        if (root == null) return null;
        var rootRect = root.GameObject.GetComponent<UiRect>();
        ScreenRect rect;
        var wide = false;
        if (root.mode == CanvasMode.Screen)
        {
            var s = MathF.Min(screen.X / root.referenceWidth, screen.Y / root.referenceHeight);
            if (!(s > 0f)) return null;
            var size = root.fit == CanvasFit.Letterbox ? new Vector2(root.referenceWidth, root.referenceHeight) : screen / s;
            rect = new ScreenRect(0f, 0f, size.X, size.Y);
            wide = size.X > size.Y;
        }
        else
        {
            var w = MathF.Max(0f, rootRect?.sizeDelta.X ?? 0f);
            var h = MathF.Max(0f, rootRect?.sizeDelta.Y ?? 0f);
            var pivot = rootRect?.pivot ?? new Vector2(0.5f);
            rect = new ScreenRect(-pivot.X * w, -pivot.Y * h, w, h);
        }
        for (var i = rootAt - 1; i >= 0; i--)
        {
            var t = chain[i];
            var r = t.GameObject.GetComponent<UiRect>();
            if (r == null) continue; // a plain object passes its parent's rectangle on
            var placement = wide ? t.GameObject.GetComponent<UiWidePlacement>() : null;
            var parentGroup = FindGroup(t.Parent);
            if (parentGroup != null && !r.ignoreLayout)
            {
                // Its place in the group follows the shown siblings before it.
                var cursor = new UiLayoutGroup.Cursor();
                var parentTransform = parentGroup.Transform;
                for (var k = 0; k < parentTransform.ChildCount; k++)
                {
                    var sibling = parentTransform.GetChild(k);
                    var sr = sibling.GameObject.GetComponent<UiRect>();
                    if (sibling != t && (!sibling.GameObject.ActiveSelf || sr == null || sr.ignoreLayout)) continue;
                    var placed = parentGroup.Place(ref cursor, rect, sr!);
                    if (sibling == t) { rect = placed; break; }
                }
            }
            else rect = r.Compute(rect, placement != null && placement.Enabled ? placement : null, t.GameObject.GetComponent<UiLayoutGroup>());
        }
        return rect;

        static UiLayoutGroup? FindGroup(Transform? t)
        {
            // Only a group on the nearest rectangle above counts; a plain object in between hides it.
            if (t == null) return null;
            var g = t.GameObject.GetComponent<UiLayoutGroup>();
            return g != null && g.Enabled ? g : null;
        }
    }

    void Begin(int pass)
    {
        Nodes.Clear();
        Pass = pass;
        IsVisible = true;
    }

    static void VisitChildren(Canvas target, int pass, Transform t, ScreenRect parentLocal, in Inherited ps, UiLayoutGroup? group)
    {
        var cursor = new UiLayoutGroup.Cursor();
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            var r = go.GetComponent<UiRect>();
            if (r == null)
            {
                // A plain object groups its children without a rectangle of its own.
                VisitChildren(target, pass, child, parentLocal, in ps, null);
                continue;
            }
            var local = group != null && !r.ignoreLayout ? group.Place(ref cursor, parentLocal, r) : r.Compute(parentLocal, ps.Wide);
            VisitRect(target, pass, r, local, in ps, ownScale: true);
        }
    }

    static void VisitRect(Canvas target, int pass, UiRect r, ScreenRect local, in Inherited ps, bool ownScale)
    {
        var nested = r.CanvasHere;
        if (nested != null && nested != target && nested.overrideSorting && nested.registered && nested.ParentCanvas != null && nested.IsActiveAndEnabled)
        {
            // A nested canvas with its own sort order keeps the subtree's nodes for itself.
            target = nested;
            nested.Begin(pass);
            nested.ScaleFactor = ps.Scale.Y;
        }

        var sigma = Vector2.One;
        if (ownScale)
        {
            var ls = r.Transform.LocalScale;
            sigma = new Vector2(ls.X, ls.Y) * r.FeedbackScale;
        }
        var pivotPoint = new Vector2(local.X + r.pivot.X * local.Width, local.Y + r.pivot.Y * local.Height);
        var origin = ps.Origin + ps.Scale * pivotPoint * (Vector2.One - sigma);
        var scale = ps.Scale * sigma;
        var screen = new ScreenRect(origin.X + scale.X * local.X, origin.Y + scale.Y * local.Y, scale.X * local.Width, scale.Y * local.Height);
        if (screen.Width < 0f) screen = screen with { X = screen.X + screen.Width, Width = -screen.Width };
        if (screen.Height < 0f) screen = screen with { Y = screen.Y + screen.Height, Height = -screen.Height };

        var child = ps;
        child.Origin = origin;
        child.Scale = scale;
        var g = r.Group;
        if (g != null && g.IsActiveAndEnabled)
        {
            child.Alpha *= MathEx.Clamp01(g.alpha);
            child.Interactable &= g.interactable;
            child.Blocks &= g.blocksRaycasts;
        }
        if (r.GiveWay != null && r.GiveWay.IsActiveAndEnabled && r.GiveWay.Yields) child.Alpha = 0f;
        var b = r.Button;
        if (b != null && b.IsActiveAndEnabled)
        {
            if (!(child.Interactable && b.interactable)) child.Grey = true;
            child.Shade *= b.CurrentShade;
        }
        r.Slider?.ApplyVisual();

        var clips = r.clipChildren || r.Scroll != null && r.Scroll.IsActiveAndEnabled && r.Scroll.clip;
        var index = target.Nodes.Add(new UiNode
        {
            Rect = r,
            Screen = screen,
            Scale = scale,
            Alpha = child.Alpha,
            Shade = child.Shade,
            Grey = child.Grey,
            Interactable = child.Interactable,
            Blocks = child.Blocks,
            Target = r.TakesRaycasts(child.Interactable),
            Clipped = ps.Clipped,
            Clip = ps.Clip,
            ClipsChildren = clips,
        });
        r.SetLayout(target, pass, index, local, screen, origin, scale, ps.Scale);
        if (r.keepWorldLabelsOut && child.Alpha > 0f && target.mode == CanvasMode.Screen && target.system != null) target.system.KeepOut.Add(screen);

        if (clips)
        {
            child.Clip = ps.Clipped ? ps.Clip.Intersect(screen) : screen;
            child.Clipped = true;
        }
        var group = r.LayoutGroup != null && r.LayoutGroup.IsActiveAndEnabled ? r.LayoutGroup : null;
        VisitChildren(target, pass, r.Transform, local, in child, group);
        target.Nodes[index].End = target.Nodes.Count;
    }
}
