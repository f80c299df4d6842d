using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Tests.aircraft;

/// <summary>
/// A player aircraft built in code with the layout the body expects: the model as first child (its
/// first child holds the pilot figure at index 3), a bar holder with the bar, the trail and the fill,
/// and inactive smoke and fire holders with one emitter each.
/// </summary>
public sealed class AircraftRig
{
    public required GameObject Root;
    public required Aircraft Aircraft;
    public required AircraftHealthComponent Health;
    public AircraftAutoHeal? AutoHeal;
    public required HealthBarFill Trail;
    public required HealthBarFill Fill;
    public required GameObject Bar;
    public required Transform Holder;
    public required GameObject Smoke;
    public required GameObject Fire;
    public required GameObject PilotFigure;

    public ParticleEmitter SmokeEmitter => Smoke.Transform.GetChild(0).GameObject.GetComponent<ParticleEmitter>()!;

    public ParticleEmitter FireEmitter => Fire.Transform.GetChild(0).GameObject.GetComponent<ParticleEmitter>()!;

    /// <summary>One hit that leaves exactly this much health.</summary>
    public void HitTo(float health) => Health.DamageHealth(Health.Health - health);

    /// <summary>
    /// Builds the aircraft. <paramref name="addBefore"/> adds components that must exist before the body
    /// wakes (a controller, the landing system); the body itself is added last.
    /// </summary>
    public static AircraftRig Build(World world, bool autoHeal = false, Action<GameObject>? addBefore = null, string name = "aircraft")
    {
        var root = world.CreateObject(name);
        root.Tag = ConstantContainer.PlayerAircraftTag;
        var model = world.CreateObject("Model", root.Transform);
        var body = world.CreateObject("Body", model.Transform);
        for (var i = 0; i < 3; i++) world.CreateObject("part " + i, body.Transform);
        var pilot = world.CreateObject("Pilot", body.Transform);

        var holder = world.CreateObject("HealthBarHolder", root.Transform);
        var bar = world.CreateObject("HealthBar", holder.Transform);
        var trailGo = world.CreateObject("Trail", bar.Transform);
        var trail = trailGo.AddComponent<HealthBarFill>();
        var fillGo = world.CreateObject("Fill", bar.Transform);
        fillGo.AddComponent<MeshRenderer>();
        var fill = fillGo.AddComponent<HealthBarFill>();

        var smoke = world.CreateObject("Smoke", root.Transform);
        world.CreateObject("smoke effect", smoke.Transform).AddComponent(new ParticleEmitter { playOnAwake = true });
        smoke.SetActive(false);
        var fire = world.CreateObject("Fire", root.Transform);
        world.CreateObject("fire effects", fire.Transform).AddComponent(new ParticleEmitter { playOnAwake = true });
        fire.SetActive(false);

        var health = root.AddComponent<AircraftHealthComponent>();
        var heal = autoHeal ? root.AddComponent<AircraftAutoHeal>() : null;
        addBefore?.Invoke(root);
        var aircraft = new Aircraft
        {
            aircraftHealthBarForegroundsArray = new[] { trailGo, fillGo },
            smokeParticleParent = smoke,
            fireParticleParent = fire,
            bUseAutoHeal = autoHeal,
        };
        root.AddComponent(aircraft);
        return new AircraftRig
        {
            Root = root,
            Aircraft = aircraft,
            Health = health,
            AutoHeal = heal,
            Trail = trail,
            Fill = fill,
            Bar = bar,
            Holder = holder.Transform,
            Smoke = smoke,
            Fire = fire,
            PilotFigure = pilot,
        };
    }
}

/// <summary>
/// Counts the hub's events of one test and unsubscribes them all at the end: of the current world, or of
/// every session a <see cref="GameRun"/> opens.
/// </summary>
public sealed class EventLog : IDisposable
{
    readonly List<Action> unsubscribe = new();
    readonly Func<float> clock;
    public readonly List<(string Name, float Time)> Raised = new();

    public EventLog(Func<float> clock)
    {
        this.clock = clock;
        Subscribe();
    }

    public EventLog(GameRun run, Func<float> clock)
    {
        this.clock = clock;
        run.SessionCreated += _ => Subscribe();
    }

    void Subscribe()
    {
        Add("UpgradeStart", h => EventManager.OnUpgradeStart += h, h => EventManager.OnUpgradeStart -= h);
        Add("UpgradeEnd", h => EventManager.OnUpgradeEnd += h, h => EventManager.OnUpgradeEnd -= h);
        Add("PrepareForTakeOff", h => EventManager.OnPrepareForTakeOff += h, h => EventManager.OnPrepareForTakeOff -= h);
        Add("AircraftTakeOff", h => EventManager.OnAircraftTakeOff += h, h => EventManager.OnAircraftTakeOff -= h);
        Add("LandingStarted", h => EventManager.OnAircraftLandingStarted += h, h => EventManager.OnAircraftLandingStarted -= h);
        Add("AircraftDeath", h => EventManager.OnAircraftDeath += h, h => EventManager.OnAircraftDeath -= h);
        Add("AircraftReset", h => EventManager.OnAircraftReset += h, h => EventManager.OnAircraftReset -= h);
    }

    void Add(string name, Action<Action> subscribe, Action<Action> remove)
    {
        Action handler = () => Raised.Add((name, clock()));
        subscribe(handler);
        unsubscribe.Add(() => remove(handler));
    }

    public int Count(string name) => Raised.Count(e => e.Name == name);

    public float TimeOf(string name, int occurrence = 1) => Raised.Where(e => e.Name == name).Skip(occurrence - 1).First().Time;

    public override string ToString() => string.Join(" ", Raised.Select(e => e.Name));

    public void Dispose()
    {
        foreach (var u in unsubscribe) u();
    }
}
