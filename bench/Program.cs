using System.Globalization;

// Prints one line per figure: "name: value unit". Run with: dotnet run -c Release --project bench [filter]
var filter = args.Length > 0 ? args[0] : "";
void Report(string name, double value, string unit) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

var suites = new (string Name, Action<Action<string, double, string>> Run)[]
{
    ("engine", EngineBench.Run),
    ("save", SaveBench.Run),
    ("level", LevelBench.Run),
    ("ui", UiBench.Run),
    ("physics", PhysicsBench.Run),
    ("navigation", NavigationBench.Run),
    ("weapons", WeaponsBench.Run),
};
foreach (var (name, run) in suites)
    if (filter.Length == 0 || name.Contains(filter, StringComparison.OrdinalIgnoreCase)) run(Report);
