using System.Numerics;
using Engine.Content;

/// <summary>One world position shared through content: the pilot and the aircraft write theirs, pads and areas read them.</summary>
public sealed class PositionValueSO : DataAsset
{
    public Vector3 position;
}
