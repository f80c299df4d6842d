/// <summary>
/// Decides who steers an enemy aircraft: the patrol controller advances its target only while
/// patrolling.
/// </summary>
public enum ENPCAircraftState
{
    ENAS_Patrolling = 0,
    ENAS_Aggroed = 1,
    ENAS_LostAggro = 2,
}
