using System.Globalization;

// Prints one line per figure: "area.figure: value unit" (the area is the suite's name). Run with: dotnet run -c Release --project bench [filter]
var filter = args.Length > 0 ? args[0] : "";
// "soak N": the long loop of N levels with a progress line per level.
if (args.Length > 1 && filter == "soak") SoakBench.Levels = int.Parse(args[1], CultureInfo.InvariantCulture);
void Report(string name, double value, string unit) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

var suites = new (string Name, Action<Action<string, double, string>> Run)[]
{
    ("engine", EngineBench.Run),
    ("save", SaveBench.Run),
    ("level", LevelBench.Run),
    ("content", ContentBench.Run),
    ("ui", UiBench.Run),
    ("physics", PhysicsBench.Run),
    ("navigation", NavigationBench.Run),
    ("weapons", WeaponsBench.Run),
    ("defences", DefencesBench.Run),
    ("audio", AudioBench.Run),
    ("services", ServicesBench.Run),
    ("forces", ForcesBench.Run),
    ("meta", MetaBench.Run),
    ("drones", DronesBench.Run),
    ("waves", WavesBench.Run),
    ("soak", SoakBench.Run),
    ("report", ReportBench.Run),
    ("headless", HeadlessBench.Run),
};
foreach (var (name, run) in suites)
    if (filter.Length == 0 || name.Contains(filter, StringComparison.OrdinalIgnoreCase))
        run((figure, value, unit) =>
        {
            // One pattern for every figure, so scripts that compare runs can parse them.
            if (!figure.StartsWith(name + ".", StringComparison.Ordinal) || figure.AsSpan(name.Length + 1).ContainsAnyExcept("abcdefghijklmnopqrstuvwxyz0123456789_"))
                throw new InvalidOperationException($"bench figure '{figure}' must be named '{name}.figure' in lower case");
            Report(figure, value, unit);
        });
