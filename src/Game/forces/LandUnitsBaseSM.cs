using Engine;

/// <summary>One state of a land unit or commander; every step is empty in the base.</summary>
public abstract class LandUnitsBaseState
{
    public readonly string stateName;
    public readonly LandUnitsBaseSM stateMacine;

    protected LandUnitsBaseState(string name, LandUnitsBaseSM machine)
    {
        stateName = name;
        stateMacine = machine;
    }

    public virtual void Enter() { }
    public virtual void Update() { }
    public virtual void Exit() { }
    public string GetStateName() => stateName;
}

/// <summary>
/// The small state machine of units and commanders. <see cref="ChangeState"/> exits the current
/// state, records the new one and enters it; a state may change state again from its Enter, and the
/// machine then ends in the later state.
/// </summary>
public abstract class LandUnitsBaseSM : Component
{
    [ContentIgnore] public string currentStateName = "";
    protected LandUnitsBaseState? currentState;

    public LandUnitsBaseState? CurrentState => currentState;

    public void ChangeState(LandUnitsBaseState newState)
    {
        currentState?.Exit();
        currentState = newState;
        currentStateName = newState.stateName;
        newState.Enter();
    }

    /// <summary>Makes a state current without exiting a previous one (the first state).</summary>
    protected void EnterFirst(LandUnitsBaseState first)
    {
        currentState = first;
        first.Enter();
        if (currentState == first) currentStateName = first.stateName;
    }

    protected override void Update() => currentState?.Update();
}
