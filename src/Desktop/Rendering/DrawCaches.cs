namespace Desktop.Rendering;

/// <summary>
/// Counts the drawing layer's caches taking something new: a mesh batch or its arrays growing, a mesh's
/// GPU copy, a label's or a panel's texture, a text's native copy. The window notes a frame that filled
/// one as an event of the world's, as a spawn would be: it is no steady frame, and every other frame
/// draws without allocating.
/// </summary>
static class DrawCaches
{
    public static long Fills { get; private set; }

    public static void Filled() => Fills++;
}
