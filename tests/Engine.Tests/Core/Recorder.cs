/*
 * Gives engine tests a component that logs its lifecycle callbacks and a factory for worlds that
 * throw when a callback fails. Recorders given the same list interleave their entries, which
 * exposes callback order across objects.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Records its callbacks into a shared log as "name:Callback".</summary>
public sealed class Recorder : Component
{
    public List<string> log = new();
    public string label = "";

    void Add(string what) => log.Add($"{label}:{what}");

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update() => Add("Update");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public static class TestWorld
{
    public static World Create()
    {
        var world = new World { ThrowOnCallbackException = true };
        return world;
    }

    public static Recorder AddRecorder(this GameObject go, List<string> log, string label)
    {
        // The list and label are set before the add, so an Awake raised by it already logs
        // correctly.
        var r = new Recorder { log = log, label = label };
        go.AddComponent(r);
        return r;
    }
}
