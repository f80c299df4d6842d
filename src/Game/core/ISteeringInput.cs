/// <summary>
/// The level's steering input as the level manager needs it while it turns the aircraft back from the
/// world's edge: taken away, then given back with a finger still down counted as a fresh touch.
/// </summary>
public interface ISteeringInput
{
    void SetEnableInput(bool enable);
    bool IsPointerTouchHeld();
    void InitFirstTouch();
}
