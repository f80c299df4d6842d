/*
 * Starts the built game as a child process, reads the frame report it prints and compares two
 * kinds of run. For each window size it alternates a battle run with a plain run whose sphere
 * count comes from the battle just played, so the order within a pair matters. Run turns one
 * process into a Figures value, and Median reduces the list for each figure. The exit code is 2
 * for bad arguments and 1 for a missing build.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// Level 1 played by the bot against the plain floor scene (as many lit spheres as the battle's colour
// passes drew instances, one draw call each), both at full render scale, at 1920x1080 and 1280x720, in
// the display this runs in. Pairs run back to back; each figure is the median of the runs. Prints
// "render.figure: value unit" lines like the bench. Build the game first:
//   dotnet build src/Desktop -c Release
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project tools/RenderFloor [-- --runs 3 --frames 1200]
var runs = 3;
var frames = 1200;
string? game = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing or unsuitable value fails the guard and falls through to the usage text, so
        // "--runs 0" ends the program with 2. The extra i++ skips the value that was just read.
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0: runs = r; i++; break;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f >= 400: frames = f; i++; break;
        case "--game" when i + 1 < args.Length: game = args[++i]; break;
        default:
            Console.Error.WriteLine("Usage: RenderFloor [--runs N] [--frames N (400 or more)] [--game PATH/Skyforge.dll]");
            return 2;
    }
}
game ??= FindGame();
if (game == null || !File.Exists(game))
{
    Console.Error.WriteLine($"Error: the game's build is not there ({game ?? "no Game.slnx above this folder"}); run: dotnet build src/Desktop -c Release");
    return 1;
}

void Report(string name, double value, string unit) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render.{name}: {value:0.###} {unit}"));

foreach (var (size, tag) in new[] { ("1920x1080", "1080p"), ("1280x720", "720p") })
{
    var battle = new List<Figures>();
    var plain = new List<Figures>();
    for (var k = 0; k < runs; k++)
    {
        // The battle goes first because its instance count sets the number of spheres; Math.Max
        // keeps that at 1 or more.
        var b = Run(game, $"--dev --window {size} --render-scale 100 --scene 3 --autoplay --frames {frames}");
        battle.Add(b);
        plain.Add(Run(game, $"--dev --window {size} --plain-scene {Math.Max(1, b.Instances)} --frames {frames}"));
    }
    // The median is taken for each figure separately, so the frame time and the processor time may
    // come from different runs. The ratios below divide these medians.
    var battleMs = Median(battle, x => x.FrameMs);
    var plainMs = Median(plain, x => x.FrameMs);
    var battleCpu = Median(battle, x => x.CpuMs);
    var plainCpu = Median(plain, x => x.CpuMs);
    Report($"battle_ms_{tag}", battleMs, "ms");
    Report($"plain_ms_{tag}", plainMs, "ms");
    Report($"battle_instances_{tag}", Median(battle, x => x.Instances), "instances");
    Report($"battle_triangles_{tag}", Median(battle, x => x.Triangles), "triangles");
    Report($"plain_triangles_{tag}", Median(plain, x => x.Triangles), "triangles");
    Report($"battle_over_plain_{tag}", battleMs / plainMs, "x");
    Report($"battle_cpu_ms_{tag}", battleCpu, "ms");
    Report($"plain_cpu_ms_{tag}", plainCpu, "ms");
    Report($"battle_cpu_over_plain_{tag}", battleCpu / plainCpu, "x");
}
return 0;

// With an even count it averages the two middle values: 1, 2, 4 and 9 give 3. The list must not be
// empty, which the check that runs is above 0 ensures.
static double Median(List<Figures> list, Func<Figures, double> pick)
{
    var v = list.Select(pick).Order().ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

// Climbs from the tool's own folder until one holds Game.slnx. The path it returns is only
// composed, not tested; the caller checks that the file exists.
static string? FindGame()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            return Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "Skyforge.dll");
    return null;
}

// Each run gets a new, empty data folder, so nothing saved by an earlier run affects it. A
// non-zero exit code or a missing report line throws and ends the whole measurement.
static Figures Run(string game, string arguments)
{
    var data = Directory.CreateTempSubdirectory("skyforge-render-floor-");
    try
    {
        var start = new ProcessStartInfo("dotnet", $"\"{game}\" {arguments} --data-dir \"{data.FullName}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(start)!;
        // The error stream is drained in the background while the output is read to its end.
        // Reading one after the other could hang: the game would block on a full error pipe while
        // this waits for its output.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode} ({arguments}): {errors.Result}");
        // Returns the first captured group of the first match. The pattern must capture a number,
        // and it is parsed with a point as decimal mark whatever the system's culture.
        double Number(string pattern)
        {
            var m = Regex.Match(output, pattern, RegexOptions.Multiline);
            if (!m.Success) throw new InvalidOperationException($"no '{pattern}' in the frame report of '{arguments}':\n{output}");
            return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        // The two kinds of run report their counts in different lines. For a battle, "draw_calls:
        // 120 for 900 of" yields 900, the instances, and not the 120 calls.
        var plain = arguments.Contains("--plain-scene", StringComparison.Ordinal);
        return new Figures(
            Number(@"^frame_ms: ([\d.]+)"),
            Number(@"^frame_cpu_ms: ([\d.]+)"),
            plain ? (int)Number(@"^plain_scene: (\d+) spheres") : (int)Number(@"^draw_calls: \d+ for (\d+) of"),
            plain ? (long)Number(@"^plain_scene: \d+ spheres, (\d+) triangles") : (long)Number(@"(\d+) triangles in the colour passes"));
    }
    finally
    {
        // Runs after a failure too, so the temporary folder goes even when the game exits with an
        // error.
        data.Delete(true);
    }
}

readonly record struct Figures(double FrameMs, double CpuMs, int Instances, long Triangles);
