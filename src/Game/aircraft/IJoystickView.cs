using System.Numerics;

/// <summary>The drawn joystick, as the input manager moves it; the HUD (or a test double) implements it.</summary>
public interface IJoystickView
{
    /// <summary>Moves the drawing to the base (off screen when the base is zero) and the knob towards the finger.</summary>
    void SetJoyStickPosition(Vector3 basePosition, Vector3 finger, float speed, bool smooth);

    void SetJoystickUIVisibility(bool visible);
}
