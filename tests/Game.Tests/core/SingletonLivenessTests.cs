using Engine;

namespace Game.Tests.core;

/// <summary>
/// A destroyed singleton stays a non-null reference until its OnDestroy runs at the end of the frame;
/// callers that write <c>Instance?.X</c> must not reach it in between.
/// </summary>
public class SingletonLivenessTests
{
    public static TheoryData<string> Kinds => new() { "GameManager", "SceneSystem", "PoolManager", "GeneralSettings", "PreferenceManager", "CameraManager", "InputManager" };

    static (Component component, Func<object?> current) Make(string kind) => kind switch
    {
        "GameManager" => (new GameManager(), () => GameManager.instance),
        "SceneSystem" => (new SceneSystem(), () => SceneSystem.instance),
        "PoolManager" => (new PoolManager(), () => PoolManager.Instance),
        "GeneralSettings" => (new GeneralSettings(), () => GeneralSettings.instance),
        "PreferenceManager" => (new PreferenceManager(), () => PreferenceManager.instance),
        "CameraManager" => (new CameraManager(), () => CameraManager.Instance),
        "InputManager" => (new InputManager(), () => InputManager.Instance),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_destroyed_singleton_is_gone_at_once(string kind)
    {
        var world = new World();
        try
        {
            var (component, current) = Make(kind);
            var go = world.CreateObject(kind);
            go.AddComponent(component);
            Assert.Same(component, current());

            EngineObject.Destroy(go);
            Assert.Null(current());  // before the end of the frame runs its OnDestroy

            world.RunFrame(0.02f);
            world.FinishFrame();
            Assert.Null(current());
        }
        finally { world.Shutdown(); }
    }
}
