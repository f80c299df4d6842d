using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>A level HUD that records what the game asks of it.</summary>
public sealed class FakeHud : Component, ILevelScreen
{
    public readonly List<string> calls = new();
    public bool hint;
    public void SetHammerCountText(string text) => calls.Add("hammers " + text);
    public void PulsateElement(GameObject? element) => calls.Add("pulse " + element?.Name);
    public void StopPulsateElement_2(GameObject? element) => calls.Add("stop " + element?.Name);
    public void StopPulsateElements() => calls.Add("stop all");
    public void SetHandNInfinitySignVisibility(bool visible) => hint = visible;
    public bool IsHandNInfinitySignVisible() => hint;
    public void SetSquadNotificationUI(bool bIsVisible, Transform? target) => calls.Add("squad " + (bIsVisible ? "shown" : "hidden"));
    public void SetTowerDefenseUIVisibility(bool visible) => calls.Add("waves " + (visible ? "shown" : "hidden"));
    public void SetWaveCountText(string text) => calls.Add("wave " + text);
    public void SetUnitKillCountText(string text) => calls.Add("kills " + text);
    public void SetTDCountdownText(string text) => calls.Add("countdown " + text);
    public void SetTDCountdownVisibility(bool visible) => calls.Add("countdown " + (visible ? "shown" : "hidden"));
    public void NextLevelAfterAd() => calls.Add("next level");
}

/// <summary>
/// A level built in code for one test: a world that rethrows callback errors, a scripted finger, fixed
/// 0.02 s steps, and the level pieces most tests place (input, HUD, level manager, landing spot).
/// Disposing shuts the world down and checks that it left no hub handler behind.
/// </summary>
public abstract class LevelWorld : IDisposable
{
    protected const float Dt = 0.02f;
    protected readonly World world = new() { ThrowOnCallbackException = true };
    protected readonly ScriptedInput finger = new();
    readonly int baseline = EventManager.SubscriberCount();

    protected LevelWorld() => world.Input.Source = finger;

    protected float Now => world.Time.GameTime;

    /// <summary>Steps whole 0.02 s steps for about <paramref name="seconds"/>, calling <paramref name="each"/> before every step.</summary>
    protected void Run(float seconds, Action? each = null)
    {
        var steps = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < steps; i++)
        {
            each?.Invoke();
            world.Step(Dt);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> have passed; returns <paramref name="done"/>.</summary>
    protected bool RunUntil(Func<bool> done, float seconds, Action? each = null)
    {
        for (var t = 0f; t < seconds && !done(); t += Dt)
        {
            each?.Invoke();
            world.Step(Dt);
        }
        return done();
    }

    /// <summary>Adds a component on a new object of the given name.</summary>
    protected T Add<T>(string name, T component) where T : Component
    {
        world.CreateObject(name).AddComponent(component);
        return component;
    }

    protected T Add<T>(string name) where T : Component, new() => Add(name, new T());

    protected InputManager AddInput() => Add<InputManager>("input");

    protected FakeHud AddHud() => Add<FakeHud>("hud");

    protected GameManager AddManager(GameManager? manager = null) => Add("gm", manager ?? new GameManager());

    protected Transform AddSpot(Vector3 at)
    {
        var spot = world.CreateObject("spot");
        spot.Transform.Position = at;
        return spot.Transform;
    }

    public virtual void Dispose()
    {
        world.Shutdown();
        Assert.Equal(baseline, EventManager.SubscriberCount());
    }
}
