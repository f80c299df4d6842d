using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A decorative squad that slides from where it stands to <see cref="destinationPosition"/> over one
/// second on its first frame (moved at the end of every frame; the last step lands exactly there). A
/// zero destination means it stays put.
/// </summary>
public sealed class DummySquad : Component
{
    public const float MoveSeconds = 1f;

    /// <summary>Kept for the squad's look; the slide does not read it.</summary>
    public EUnitSocketType unitSocketType = EUnitSocketType.EUST_Soldier;
    public Vector3 destinationPosition;

    protected override void Start()
    {
        if (destinationPosition != Vector3.Zero) StartCoroutine(Move(Transform.Position, destinationPosition));
    }

    IEnumerator Move(Vector3 from, Vector3 to)
    {
        var elapsed = 0f;
        while (elapsed < MoveSeconds)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += World.Time.DeltaTime;
            Transform.Position = elapsed >= MoveSeconds ? to : Vector3.Lerp(from, to, elapsed / MoveSeconds);
        }
    }
}
