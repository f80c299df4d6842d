namespace Engine.UI;

/// <summary>
/// A notice that steps aside: while any of <see cref="others"/> is shown (active in the hierarchy), this
/// element and everything under it are not drawn, so two things meant for one place on the screen never
/// show over each other (a guide's hint and a panel the player opened in the same place).
/// </summary>
public sealed class UiGiveWay : UiElement
{
    public List<GameObject?> others = new();

    /// <summary>One of the others is shown now.</summary>
    public bool Yields
    {
        get
        {
            for (var i = 0; i < others.Count; i++)
            {
                var o = others[i];
                if (o != null && !o.IsDestroyed && o.ActiveInHierarchy) return true;
            }
            return false;
        }
    }
}
