using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The region map: one piece per level (the second child of this object holds them, piece i for level
/// i + 1). Pieces of won levels are conquered, the current level's piece is in conflict, the rest keep
/// the default colour. Past the last piece there is no region to embark for: the embark button hides and
/// "coming soon" shows. With the overworld's sites the map is drawn from them: each piece stands where its
/// site stands on the island (seen from above, north up), on a patch of land, with the road between them
/// dotted in.
/// </summary>
public sealed class WorldMapController : Component
{
    public LevelProgress? currentLevelSO;
    public GameObject? embarkButton;
    public GameObject? comingSoonGO;
    /// <summary>Marks the piece in conflict; hidden when none is.</summary>
    public GameObject? conflictIconGO;
    public Color defaultRegionColor = new(0.55f, 0.6f, 0.7f, 1f);
    public Color regionConqueredColor = new(0.2f, 0.55f, 1f, 1f);
    public Color regionInConflictColor = new(0.95f, 0.27f, 0.23f, 1f);
    /// <summary>The look of the piece in conflict (the theme style drawn under its colour).</summary>
    public UiStyle regionInConflictMaterial = UiStyle.None;

    /// <summary>The overworld whose sites place the pieces; without it the pieces keep their authored places.</summary>
    public OverworldManager? sites;
    /// <summary>Reference pixels kept free at the map's top for its title.</summary>
    public float titleSpace = 70f;

    UiStyle defaultMaterial;
    bool hasDefaultMaterial;

    /// <summary>The pieces' parent: the second child of this object (null when it has none).</summary>
    public Transform? mapPiecesParent => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    public int PieceCount => mapPiecesParent?.ChildCount ?? 0;

    protected override void Start()
    {
        LayOutFromSites();
        UpdateMap();
    }

    /// <summary>
    /// Where each site's piece goes in a box of <paramref name="size"/> centred on the origin: the sites'
    /// ground positions (x right, z up) fitted into the box with the same scale on both axes, centred.
    /// </summary>
    public static Vector2[] FitSites(IReadOnlyList<Vector2> ground, Vector2 size)
    {
        var result = new Vector2[ground.Count];
        if (ground.Count == 0) return result;
        var min = ground[0];
        var max = ground[0];
        foreach (var g in ground) { min = Vector2.Min(min, g); max = Vector2.Max(max, g); }
        var span = max - min;
        var scale = MathF.Min(span.X > 1e-3f ? size.X / span.X : float.MaxValue, span.Y > 1e-3f ? size.Y / span.Y : float.MaxValue);
        if (scale == float.MaxValue) scale = 0f;
        var centre = (min + max) * 0.5f;
        for (var i = 0; i < ground.Count; i++) result[i] = (ground[i] - centre) * scale;
        return result;
    }

    void LayOutFromSites()
    {
        var pieces = mapPiecesParent;
        if (sites == null || pieces == null || pieces.GameObject.GetComponent<UiRect>() is not { } area) return;
        var ground = new List<Vector2>();
        foreach (var site in sites.overworldBuildings)
        {
            if (site == null || ground.Count >= PieceCount) break;
            var p = site.Transform.Position;
            ground.Add(new Vector2(p.X, p.Z));
        }
        if (ground.Count == 0) return;
        var box = (GameObject.GetComponent<UiRect>()?.sizeDelta ?? new Vector2(300f, 430f)) - new Vector2(90f, 90f + titleSpace);
        var at = FitSites(ground, box);
        // The pieces' parent becomes the land under the sites; each piece carries the road dots to the next.
        area.anchorMin = area.anchorMax = new Vector2(0.5f, 0.5f);
        area.anchoredPosition = new Vector2(0f, -titleSpace * 0.5f + 6f);
        area.sizeDelta = box + new Vector2(60f, 60f);
        var land = pieces.GameObject.GetComponent<UiImage>() ?? pieces.GameObject.AddComponent<UiImage>();
        land.color = new Color(0.42f, 0.72f, 0.3f, 1f);
        land.cornerRadius = 40f;
        land.outline = 6f;
        land.outlineColor = new Color(0.93f, 0.87f, 0.64f, 1f);
        land.raycastTarget = false;
        var world = World;
        for (var i = 0; i < at.Length; i++)
        {
            if (pieces.GetChild(i).GameObject.GetComponent<UiRect>() is not { } piece) continue;
            piece.anchoredPosition = at[i];
            if (i + 1 >= at.Length) continue;
            var step = at[i + 1] - at[i];
            var dots = Math.Max(1, (int)(step.Length() / 16f));
            for (var d = 1; d < dots; d++)
            {
                var local = step * (d / (float)dots);
                // Dots under the two pieces would only be hidden or sit on this one.
                if (local.Length() < 34f || (step - local).Length() < 34f) continue;
                var dot = world.CreateObject("Road", piece.Transform);
                var r = dot.AddComponent<UiRect>();
                r.anchoredPosition = local;
                r.sizeDelta = new Vector2(10f, 10f);
                var image = dot.AddComponent<UiImage>();
                image.shape = UiShape.Circle;
                image.color = new Color(0.93f, 0.87f, 0.64f, 1f);
                image.raycastTarget = false;
            }
        }
    }

    /// <summary>Colours the pieces for the current level (levels count from 1, so anything lower is level 1).</summary>
    public void UpdateMap()
    {
        var n = Math.Max(1, currentLevelSO?.CurrentLevel ?? 1);
        var pieces = mapPiecesParent;
        var count = PieceCount;
        for (var i = 0; i < count; i++)
        {
            var image = Piece(pieces!, i);
            if (image == null) continue;
            if (!hasDefaultMaterial) { defaultMaterial = image.style; hasDefaultMaterial = true; }
            image.style = defaultMaterial;
            image.color = i < n - 1 ? regionConqueredColor : defaultRegionColor;
        }
        var past = count < n;
        embarkButton?.SetActive(!past);
        comingSoonGO?.SetActive(past);
        if (past)
        {
            conflictIconGO?.SetActive(false);
            return;
        }
        var conflict = Piece(pieces!, n - 1);
        if (conflict != null)
        {
            conflict.color = regionInConflictColor;
            conflict.style = regionInConflictMaterial;
        }
        if (conflictIconGO != null)
        {
            conflictIconGO.SetActive(true);
            // The marker sits over its piece: same anchors and position, on top of the pieces.
            if (conflictIconGO.GetComponent<UiRect>() is { } icon && pieces!.GetChild(n - 1).GameObject.GetComponent<UiRect>() is { } piece)
            {
                icon.anchorMin = piece.anchorMin;
                icon.anchorMax = piece.anchorMax;
                icon.anchoredPosition = piece.anchoredPosition + (pieces.GameObject.GetComponent<UiRect>()?.anchoredPosition ?? Vector2.Zero);
            }
        }
    }

    /// <summary>The colour of piece <paramref name="index"/> (0 for level 1).</summary>
    public Color PieceColor(int index) => mapPiecesParent is { } p && Piece(p, index) is { } image ? image.color : default;

    static UiImage? Piece(Transform pieces, int index) => pieces.GetChild(index).GameObject.GetComponent<UiImage>();
}
