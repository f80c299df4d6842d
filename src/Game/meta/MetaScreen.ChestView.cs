/*
 * Builds the reward chest out of flat UI parts and poses it to look like a solid, turning object.
 * BuildChest picks colours by chest type, creates the parts through Part, and keeps references to
 * the moving ones in chestView. ChestView.Apply then turns a ChestPose into positions, sizes,
 * scales and visibility, without creating anything. BuildChest calls Apply once itself, so
 * chestMotion has to be ready before the chest is built. A later build replaces chestView, which
 * then drives the newest chest.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The chest of the chest panel, drawn from flat parts: body, bands, lock plate and a lid hinged at the
/// back of the body's top. A pose turns it into screen terms: the turn about the vertical axis narrows
/// the chest (its back shows half the turn), the lid's swing shrinks its front face and grows its inside
/// above the hinge, and an open lid shows the treasure's glow and sparkles.
/// </summary>
public sealed partial class MetaScreen
{
    /// <summary>
    /// LidFront is the lid's height on screen when closed, LidDepth the height of its inside when
    /// upright; Apply blends between the two.
    /// </summary>
    const float ChestBodyWidth = 380f, ChestBodyHeight = 220f, LidFront = 120f, LidDepth = 200f;

    /// <summary>The looks of the chest models, by model index: wood, blue, purple, green.</summary>
    static readonly (Color Wood, Color Dark, Color Trim)[] ChestSkins =
    {
        (Rgb(0x9A6232), Rgb(0x5C3616), Rgb(0xE8B93A)),
        (Rgb(0x2F6FD6), Rgb(0x173B7A), Rgb(0xD5DCE3)),
        (Rgb(0x7B3FC4), Rgb(0x3E1D6B), Rgb(0xFFC82E)),
        (Rgb(0x2E9E5A), Rgb(0x175230), Rgb(0xD5DCE3)),
    };

    /// <summary>The chest model a chest type shows (none for <see cref="EChestType.ECT_NONE"/>).</summary>
    public static int ChestModel(EChestType type) => type switch
    {
        EChestType.ECT_Common1 or EChestType.ECT_Common2 or EChestType.ECT_Common3 => 0,
        EChestType.ECT_Rare1 or EChestType.ECT_Rare3 => 1,
        EChestType.ECT_Epic1 => 2,
        EChestType.ECT_Rare2 => 3,
        _ => -1,
    };

    /// <summary>
    /// Unpacks 0xRRGGBB into opaque 0 to 1 channels; the shifts bind before the masks. 0x9A6232
    /// gives 154, 98 and 50, so about 0.60, 0.38 and 0.20.
    /// </summary>
    static Color Rgb(uint rgb) => new((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>
    /// Holds references to the parts that move, so Apply can be readonly: it changes the parts, not
    /// the struct.
    /// </summary>
    struct ChestView
    {
        public UiRect Root, LidInner, LidOuter;
        public GameObject Front, Mouth, Sparkles;
        public Transform SparkleSpin;

        public readonly void Apply(in ChestPose pose, double now)
        {
            // The chest comes in with its back to the player and ends its turns facing them.
            var facing = MathF.Cos((pose.Yaw + 180f) * MathEx.Deg2Rad);
            // The resting height repeats the one given to the root in BuildChest; change both
            // together or the chest jumps from its built place.
            Root.anchoredPosition = new Vector2(0f, ChestY - 210f + pose.Rise);
            // Yaw 0 gives facing -1 (back), 90 gives 0 (edge-on), 180 gives 1 (front). The
            // absolute value avoids mirroring the back, and the 0.06 floor keeps a sliver visible
            // when edge-on.
            Root.Transform.LocalScale = new Vector3(pose.Scale.X * MathF.Max(0.06f, MathF.Abs(facing)), pose.Scale.Y, 1f);
            Front.SetActive(facing > 0f);
            var swing = -pose.Lid * MathEx.Deg2Rad;
            // The lid opens towards negative angles, hence the sign flip above. At Lid 0 the
            // inside is 0 and the front 120; at -60 they are about 173 and 60; at -90 they are 200
            // and 0. Clamping stops either height from going negative.
            var inner = LidDepth * MathF.Max(0f, MathF.Sin(swing));
            var outer = LidFront * MathF.Max(0f, MathF.Cos(swing));
            // Past upright the lid lies behind the chest: only its edge shows over the hinge.
            if (inner + outer < 18f) outer = 18f - inner;
            Place(LidInner, ChestBodyHeight, inner);
            Place(LidOuter, ChestBodyHeight + inner, outer);
            // The mouth stays hidden until the lid has opened more than 25 degrees.
            Mouth.SetActive(-pose.Lid > 25f);
            Sparkles.SetActive(pose.Sparkles);
            // One turn takes 12 seconds at 30 degrees each, so the wrap falls on a full circle and
            // does not show. Taking the remainder as a double first keeps the float precise after
            // a long run.
            SparkleSpin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)(now % 12.0) * 30f * MathEx.Deg2Rad);
        }

        static void Place(UiRect r, float bottom, float height)
        {
            // A part of half a unit or less is switched off rather than drawn as a hairline.
            r.GameObject.SetActive(height > 0.5f);
            // The position is the part's centre, so half the height is added to keep its lower
            // edge on the hinge line. The width set in BuildChest is kept.
            r.anchoredPosition = new Vector2(0f, bottom + height * 0.5f);
            r.sizeDelta = new Vector2(r.sizeDelta.X, height);
        }
    }

    GameObject BuildChest(Transform parent, EChestType type)
    {
        var w = World;
        // A type without a model yields -1, which is raised to 0 and so gets the wood skin instead
        // of an index error.
        var (wood, dark, trim) = ChestSkins[Math.Max(0, ChestModel(type))];
        var holder = UiBuild.Node(w, parent, "ChestModel", MetaUi.Middle, new Vector2(0f, ChestY), new Vector2(ChestBodyWidth + 40f, 600f));

        // Glow and sparkles behind the chest, shown once it opens.
        var sparkles = UiBuild.Node(w, holder.Transform, "Sparkles", MetaUi.Middle, new Vector2(0f, 60f), new Vector2(900f, 900f));
        MetaUi.Icon(w, sparkles.Transform, "Glow", GameIcons.Glow, MetaUi.Middle, Vector2.Zero, 900f, UiTheme.Gold);
        var spin = UiBuild.Node(w, sparkles.Transform, "Spin", MetaUi.Middle, Vector2.Zero, new Vector2(700f, 700f));
        for (var i = 0; i < 8; i++)
        {
            // Eight stars stand 45 degrees apart, alternating between a large outer one and a
            // small inner one; star 1 sits at 240 units, about (170, 170).
            var a = i * MathF.PI / 4f;
            var r = i % 2 == 0 ? 320f : 240f;
            MetaUi.Icon(w, spin.Transform, "Star" + i, GameIcons.Star, MetaUi.Middle, new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), i % 2 == 0 ? 70f : 46f, new Color(1f, 1f, 1f, 0.9f));
        }

        var root = UiBuild.Node(w, holder.Transform, "Chest", MetaUi.Middle, new Vector2(0f, ChestY - 210f), new Vector2(ChestBodyWidth + 20f, 420f));
        var rootRect = root.GetComponent<UiRect>()!;
        // With the pivot at the bottom centre, the pose's scale stretches the chest up from its
        // base instead of around its middle.
        rootRect.pivot = new Vector2(0.5f, 0f);
        Part(root.Transform, "Shadow", new Vector2(0f, -6f), new Vector2(ChestBodyWidth + 30f, 40f), new Color(0f, 0f, 0f, 0.35f), 20f);
        var lidInner = Part(root.Transform, "LidInside", new Vector2(0f, ChestBodyHeight), new Vector2(ChestBodyWidth - 8f, 1f), dark, 10f);
        // Anchored to the top of the lid's inside, so the trim rides up as Apply makes that part
        // taller.
        Part(lidInner.Transform, "Edge", Vector2.Zero, new Vector2(ChestBodyWidth - 8f, 10f), trim, 4f, anchor: new Vector2(0.5f, 1f));
        var lidOuter = Part(root.Transform, "Lid", new Vector2(0f, ChestBodyHeight + LidFront * 0.5f), new Vector2(ChestBodyWidth + 12f, LidFront), wood, 30f, dark);
        foreach (var x in new[] { -110f, 110f })
        {
            // Stretched between the lid's bottom and top, so the bands shrink with it. Their x
            // matches the body's bands, which makes them look continuous.
            var band = UiBuild.Span(w, lidOuter.Transform, "Band", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(x, 0f), new Vector2(36f, 0f));
            UiBuild.Image(band, UiStyle.None, trim).cornerRadius = 4f;
        }
        var lidLip = UiBuild.Span(w, lidOuter.Transform, "Lip", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 8f), new Vector2(0f, 16f));
        UiBuild.Image(lidLip, UiStyle.None, dark);

        var mouth = UiBuild.Node(w, root.Transform, "Mouth", MetaUi.Bottom, new Vector2(0f, ChestBodyHeight - 6f), new Vector2(ChestBodyWidth - 30f, 44f));
        UiBuild.Image(mouth, UiStyle.None, dark).cornerRadius = 10f;
        Part(mouth.Transform, "Treasure", new Vector2(0f, 6f), new Vector2(ChestBodyWidth - 70f, 30f), UiTheme.Gold, 14f);
        MetaUi.Icon(w, mouth.Transform, "Shine", GameIcons.Glow, MetaUi.Middle, new Vector2(0f, 30f), 300f, new Color(1f, 0.95f, 0.7f, 0.9f));

        var body = Part(root.Transform, "Body", new Vector2(0f, ChestBodyHeight * 0.5f), new Vector2(ChestBodyWidth, ChestBodyHeight), wood, 14f, dark);
        // Measured from the body's middle: 110 - 14 puts the 28-unit rim flush with the top edge.
        Part(body.Transform, "Rim", new Vector2(0f, ChestBodyHeight * 0.5f - 14f), new Vector2(ChestBodyWidth, 28f), dark, 6f, anchor: MetaUi.Middle);
        foreach (var x in new[] { -110f, 110f }) Part(body.Transform, "Band", new Vector2(x, 0f), new Vector2(36f, ChestBodyHeight), trim, 4f, anchor: MetaUi.Middle);
        var front = UiBuild.Node(w, body.Transform, "Front", MetaUi.Middle, new Vector2(0f, 50f), new Vector2(70f, 86f));
        UiBuild.Image(front, UiStyle.None, trim).cornerRadius = 12f;
        Part(front.Transform, "Keyhole", new Vector2(0f, 4f), new Vector2(18f, 36f), dark, 9f, anchor: MetaUi.Middle);

        chestView = new ChestView
        {
            Root = rootRect,
            LidInner = lidInner.GetComponent<UiRect>()!,
            LidOuter = lidOuter.GetComponent<UiRect>()!,
            Front = front,
            Mouth = mouth,
            Sparkles = sparkles,
            SparkleSpin = spin.Transform,
        };
        // Poses the chest straight away, so it does not show in its built layout before the next
        // Apply.
        chestView.Apply(chestMotion.PoseAt(w.Time.RealTime), w.Time.RealTime);
        return holder;
    }

    /// <summary>
    /// Without an anchor, the position is measured from the parent's bottom edge, which lets the
    /// chest's heights stack up from its base. An outline is drawn only when a colour is passed.
    /// </summary>
    GameObject Part(Transform parent, string name, Vector2 pos, Vector2 size, Color color, float radius, Color? outline = null, Vector2? anchor = null)
    {
        var go = UiBuild.Node(World, parent, name, anchor ?? MetaUi.Bottom, pos, size);
        var image = UiBuild.Image(go, UiStyle.None, color);
        image.cornerRadius = radius;
        if (outline is { } o) { image.outline = 5f; image.outlineColor = o; }
        return go;
    }
}
