using System.Numerics;

/// <summary>A missile that flies straight along its forward axis at its cruise speed.</summary>
public sealed class Missile : MissileBase
{
    Vector3 moveDirection;

    /// <summary>Kept for launchers; the flight follows the forward axis.</summary>
    public Vector3 MovementDirection
    {
        get => moveDirection;
        set => moveDirection = value;
    }

    protected override void FixedUpdate() => Move(Speed);
}
