using System.Globalization;
using System.Text.Json;

namespace Balance;

/// <summary>A closed range of wanted values, [least, most].</summary>
public readonly record struct Span(double Least, double Most)
{
    public bool Holds(double v) => v >= Least && v <= Most;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Least:0.##}–{Most:0.##}");
}

/// <summary>What a designer wants of one level; a null target is not checked.</summary>
public sealed class LevelTargets
{
    /// <summary>Every <c>bot</c> run wins, in this many game seconds.</summary>
    public Span? BotWinSeconds;
    /// <summary>The share of seeds a player model wins, by model name.</summary>
    public Dictionary<string, Span> WinRate = new();
    /// <summary>Every <c>idle</c> run loses within this many game seconds.</summary>
    public double? IdleLosesWithinSeconds;
    /// <summary>No run of any player shows more level-up panels than this in any 20 game seconds.</summary>
    public int? MaxLevelUpPanelsIn20s;
    /// <summary>The metal a <c>bot</c> holds when it wins.</summary>
    public Span? UnspentMetalAtWin;
}

/// <summary>
/// The balance targets of <c>content/balance/targets.json</c>: per level scene name, the ranges a designer
/// wants; an entry named <c>*</c> holds for every level, under the level's own targets. A bad file is an error naming
/// the file and the field.
/// </summary>
public sealed class Targets
{
    public const string DefaultFile = "balance/targets.json";
    public const string AnyLevel = "*";

    public Dictionary<string, LevelTargets> Levels { get; } = new();
    /// <summary>
    /// Loops only: at the end of every loop a player model holds at most this many card upgrades' worth of
    /// coins (the cheapest next upgrades of the cards it owns), by model name.
    /// </summary>
    public Dictionary<string, double> CoinsHeldInUpgrades { get; } = new();
    public string File { get; private set; } = "";

    /// <summary>A level's targets: its own entry over the <c>*</c> entry (a target of its own wins, the rest come from <c>*</c>).</summary>
    public LevelTargets? For(string sceneName)
    {
        var own = Levels.GetValueOrDefault(sceneName);
        var any = Levels.GetValueOrDefault(AnyLevel);
        if (own == null || any == null) return own ?? any;
        var t = new LevelTargets
        {
            BotWinSeconds = own.BotWinSeconds ?? any.BotWinSeconds,
            IdleLosesWithinSeconds = own.IdleLosesWithinSeconds ?? any.IdleLosesWithinSeconds,
            MaxLevelUpPanelsIn20s = own.MaxLevelUpPanelsIn20s ?? any.MaxLevelUpPanelsIn20s,
            UnspentMetalAtWin = own.UnspentMetalAtWin ?? any.UnspentMetalAtWin,
            WinRate = new Dictionary<string, Span>(any.WinRate),
        };
        foreach (var (player, span) in own.WinRate) t.WinRate[player] = span;
        return t;
    }

    static readonly JsonDocumentOptions jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads a targets file; throws <see cref="InvalidDataException"/> naming the file, the JSON path and the field.</summary>
    public static Targets Load(string file)
    {
        var targets = new Targets { File = file };
        JsonDocument doc;
        try { doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(file), jsonOptions); }
        catch (JsonException e) { throw new InvalidDataException($"{file} at line {e.LineNumber + 1}: invalid JSON"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file} at $, field 'levels': expected an object of level scene names");
            if (doc.RootElement.TryGetProperty("loop", out var loop)) ReadLoop(file, loop, targets);
            foreach (var level in levels.EnumerateObject())
            {
                var path = $"$.levels.{level.Name}";
                if (level.Value.ValueKind != JsonValueKind.Object) throw Bad(file, "$.levels", level.Name, "expected an object of targets");
                var t = new LevelTargets();
                foreach (var field in level.Value.EnumerateObject())
                {
                    switch (field.Name)
                    {
                        case "botWinSeconds": t.BotWinSeconds = ReadSpan(file, path, field); break;
                        case "unspentMetalAtWin": t.UnspentMetalAtWin = ReadSpan(file, path, field); break;
                        case "idleLosesWithinSeconds": t.IdleLosesWithinSeconds = ReadNumber(file, path, field, 0); break;
                        case "maxLevelUpPanelsIn20s": t.MaxLevelUpPanelsIn20s = (int)ReadNumber(file, path, field, 0); break;
                        case "winRate":
                            if (field.Value.ValueKind != JsonValueKind.Object) throw Bad(file, path, field.Name, "expected an object of player models, e.g. { \"clumsy\": [0.2, 0.8] }");
                            foreach (var player in field.Value.EnumerateObject())
                            {
                                if (PlayerModel.Named(player.Name) == null) throw Bad(file, path + ".winRate", player.Name, $"not a player model ({PlayerModel.NameHelp})");
                                var span = ReadSpan(file, path + ".winRate", player);
                                if (span.Least < 0 || span.Most > 1) throw Bad(file, path + ".winRate", player.Name, "a win rate is a share from 0 to 1");
                                t.WinRate[player.Name] = span;
                            }
                            break;
                        default:
                            throw Bad(file, path, field.Name, "unknown target (targets: botWinSeconds, winRate, idleLosesWithinSeconds, maxLevelUpPanelsIn20s, unspentMetalAtWin)");
                    }
                }
                targets.Levels[level.Name] = t;
            }
        }
        return targets;
    }

    static void ReadLoop(string file, JsonElement loop, Targets targets)
    {
        if (loop.ValueKind != JsonValueKind.Object) throw Bad(file, "$", "loop", "expected an object of loop targets");
        foreach (var field in loop.EnumerateObject())
        {
            if (field.Name != "coinsHeldInUpgrades") throw Bad(file, "$.loop", field.Name, "unknown loop target (targets: coinsHeldInUpgrades)");
            if (field.Value.ValueKind != JsonValueKind.Object) throw Bad(file, "$.loop", field.Name, "expected an object of player models, e.g. { \"spender\": 3 }");
            foreach (var player in field.Value.EnumerateObject())
            {
                if (PlayerModel.Named(player.Name) == null) throw Bad(file, "$.loop.coinsHeldInUpgrades", player.Name, $"not a player model ({PlayerModel.NameHelp})");
                targets.CoinsHeldInUpgrades[player.Name] = ReadNumber(file, "$.loop.coinsHeldInUpgrades", player, 0);
            }
        }
    }

    /// <summary>The coins of the <paramref name="upgrades"/> cheapest next upgrades (a part of one for a fraction).</summary>
    public static double UpgradesWorth(IEnumerable<long> costs, double upgrades)
    {
        var sorted = costs.Order().ToList();
        double worth = 0;
        for (var i = 0; i < sorted.Count && i < upgrades; i++) worth += sorted[i] * Math.Min(1.0, upgrades - i);
        return worth;
    }

    static InvalidDataException Bad(string file, string path, string field, string problem) => new($"{file} at {path}, field '{field}': {problem}");

    static double ReadNumber(string file, string path, JsonProperty field, double least)
    {
        if (field.Value.ValueKind != JsonValueKind.Number || field.Value.GetDouble() < least) throw Bad(file, path, field.Name, $"expected a number of at least {least}");
        return field.Value.GetDouble();
    }

    static Span ReadSpan(string file, string path, JsonProperty field)
    {
        var v = field.Value;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number || v[1].GetDouble() < v[0].GetDouble())
            throw Bad(file, path, field.Name, "expected a range [least, most]");
        return new Span(v[0].GetDouble(), v[1].GetDouble());
    }

    /// <summary>Most level-up panels of one level within any 20 game seconds.</summary>
    public static int MostLevelUpsIn(IReadOnlyList<double> times, double window = 20.0)
    {
        var most = 0;
        for (int i = 0, j = 0; j < times.Count; j++)
        {
            while (times[j] - times[i] >= window) i++;
            most = Math.Max(most, j - i + 1);
        }
        return most;
    }

    /// <summary>Checks every level played against its targets: the misses (empty when all hold) and a line per target checked.</summary>
    public (List<string> Misses, List<string> Checked) Check(IReadOnlyList<RunRecord> runs)
    {
        var misses = new List<string>();
        var checkedLines = new List<string>();
        var played = runs.SelectMany(r => r.Levels.Select(l => (Run: r, Level: l))).ToList();
        foreach (var scene in played.Select(p => p.Level.SceneName).Distinct())
        {
            var t = For(scene);
            if (t == null) continue;
            var here = played.Where(p => p.Level.SceneName == scene).ToList();
            void Verdict(string target, bool ok, string detail)
            {
                checkedLines.Add($"{scene} {target}: {(ok ? "ok" : "MISS")}, {detail}");
                if (!ok) misses.Add($"{scene} {target}: {detail}");
            }
            var bot = here.Where(p => p.Run.Player == PlayerModel.Bot.Name).ToList();
            if (t.BotWinSeconds is { } win && bot.Count > 0)
            {
                var bad = bot.Where(p => p.Level.Result != "win" || !win.Holds(p.Level.GameTime)).ToList();
                Verdict("botWinSeconds", bad.Count == 0, bad.Count == 0
                    ? Invariant($"bot won every seed in {bot.Min(p => p.Level.GameTime):0.0}–{bot.Max(p => p.Level.GameTime):0.0} s, wanted {win} s")
                    : Invariant($"wanted a win in {win} s; ") + string.Join(", ", bad.Select(p => Invariant($"seed {p.Run.Seed}: {p.Level.Result} at {p.Level.GameTime:0.0} s"))));
            }
            foreach (var (player, span) in t.WinRate)
            {
                var mine = here.Where(p => p.Run.Player == player).ToList();
                if (mine.Count == 0) continue;
                var rate = mine.Count(p => p.Level.Result == "win") / (double)mine.Count;
                Verdict($"winRate {player}", span.Holds(rate), Invariant($"{player} won {mine.Count(p => p.Level.Result == "win")} of {mine.Count} ({rate:0.##}), wanted {span}"));
            }
            var idle = here.Where(p => p.Run.Player == PlayerModel.Idle.Name).ToList();
            if (t.IdleLosesWithinSeconds is { } within && idle.Count > 0)
            {
                var bad = idle.Where(p => p.Level.Result != "lose" || p.Level.GameTime > within).ToList();
                Verdict("idleLosesWithinSeconds", bad.Count == 0, bad.Count == 0
                    ? Invariant($"idle lost every seed by {idle.Max(p => p.Level.GameTime):0.0} s, wanted within {within:0.#} s")
                    : Invariant($"wanted a loss within {within:0.#} s; ") + string.Join(", ", bad.Select(p => Invariant($"seed {p.Run.Seed}: {p.Level.Result} at {p.Level.GameTime:0.0} s"))));
            }
            if (t.MaxLevelUpPanelsIn20s is { } k)
            {
                var worst = here.OrderByDescending(p => MostLevelUpsIn(p.Level.LevelUpTimes)).First();
                var most = MostLevelUpsIn(worst.Level.LevelUpTimes);
                Verdict("maxLevelUpPanelsIn20s", most <= k, Invariant($"at most {most} in 20 s ({worst.Run.Player}, seed {worst.Run.Seed}), wanted at most {k}"));
            }
            var botWins = bot.Where(p => p.Level.Result == "win").ToList();
            if (t.UnspentMetalAtWin is { } metal && botWins.Count > 0)
            {
                var bad = botWins.Where(p => !metal.Holds(p.Level.MetalAtEnd)).ToList();
                Verdict("unspentMetalAtWin", bad.Count == 0, bad.Count == 0
                    ? Invariant($"bot held {botWins.Min(p => p.Level.MetalAtEnd):0}–{botWins.Max(p => p.Level.MetalAtEnd):0} metal at its wins, wanted {metal}")
                    : Invariant($"wanted {metal}; ") + string.Join(", ", bad.Select(p => Invariant($"seed {p.Run.Seed}: {p.Level.MetalAtEnd:0}"))));
            }
        }
        foreach (var (player, upgrades) in CoinsHeldInUpgrades)
        {
            var ends = runs.Where(r => r.Player == player && r.Wallet.Count > 0).Select(r => (r.Seed, Last: r.Wallet[^1])).ToList();
            if (ends.Count == 0) continue;
            var bad = ends.Where(e => e.Last.Coins > UpgradesWorth(e.Last.UpgradeCosts, upgrades)).ToList();
            var detail = string.Join(", ", (bad.Count > 0 ? bad : ends).Select(e =>
                Invariant($"seed {e.Seed}: {e.Last.Coins} coins after {e.Last.LevelsPlayed} levels, {upgrades:0.##} upgrades cost {UpgradesWorth(e.Last.UpgradeCosts, upgrades):0}")));
            checkedLines.Add($"loop coinsHeldInUpgrades {player}: {(bad.Count == 0 ? "ok" : "MISS")}, {detail}");
            if (bad.Count > 0) misses.Add($"loop coinsHeldInUpgrades {player}: wanted at most {upgrades:0.##} card upgrades' worth; {detail}");
        }
        return (misses, checkedLines);
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
