using System.Numerics;
using Engine;

/// <summary>
/// The pilot on foot, as the level manager hands the controls to it at a landing and takes them back
/// before a take-off. The aircraft folder's <c>PlayerController</c> is the one kind.
/// </summary>
public interface ILevelPilot
{
    Transform Transform { get; }
    GameObject GameObject { get; }
    bool Enabled { get; set; }
    /// <summary>Where the pilot stood at the level's start; it goes back there after each take-off.</summary>
    Vector3 StartPosition { get; }
    void OnUpgradeStartHandler();
    void OnUpgradeEndHandler();
}
