using Engine;
using Engine.UI;

/// <summary>
/// The region map: one piece per level (the second child of this object holds them, piece i for level
/// i + 1). Pieces of won levels are conquered, the current level's piece is in conflict, the rest keep
/// the default colour. Past the last piece there is no region to embark for: the embark button hides and
/// "coming soon" shows.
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

    UiStyle defaultMaterial;
    bool hasDefaultMaterial;

    /// <summary>The pieces' parent: the second child of this object (null when it has none).</summary>
    public Transform? mapPiecesParent => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    public int PieceCount => mapPiecesParent?.ChildCount ?? 0;

    protected override void Start() => UpdateMap();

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
                icon.anchoredPosition = piece.anchoredPosition;
            }
        }
    }

    /// <summary>The colour of piece <paramref name="index"/> (0 for level 1).</summary>
    public Color PieceColor(int index) => mapPiecesParent is { } p && Piece(p, index) is { } image ? image.color : default;

    static UiImage? Piece(Transform pieces, int index) => pieces.GetChild(index).GameObject.GetComponent<UiImage>();
}
