using System.Globalization;
using System.Text.Json;

namespace Balance;

/// <summary>A closed range of wanted values, [least, most].</summary>
public readonly record struct Span(double Least, double Most)
{
    public bool Holds(double v) => v >= Least && v <= Most;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Least:0.##}–{Most:0.##}");
}

/// <summary>What a designer wants of one level in round 1 of the map; a null target is not checked.</summary>
public sealed class LevelTargets
{
    /// <summary>Every <c>bot</c> run wins, in this many game seconds.</summary>
    public Span? BotWinSeconds;
    /// <summary>The share of seeds a player model wins, by model name; null: not checked on this level.</summary>
    public Dictionary<string, Span?> WinRate = new();
    /// <summary>Every <c>idle</c> run loses, at a game time in this range.</summary>
    public Span? IdleLosesWithinSeconds;
    /// <summary>No run of any player shows more level-up panels than this in any 20 game seconds.</summary>
    public int? MaxLevelUpPanelsIn20s;
    /// <summary>Every <c>bot</c> run sees at least this many level-up panels.</summary>
    public int? BotLevelUpPanels;
    /// <summary>The metal a <c>bot</c> holds when it wins.</summary>
    public Span? UnspentMetalAtWin;
    /// <summary>The most of the metal a <c>bot</c> earned in the level that it still holds when it wins, as a share.</summary>
    public double? UnspentMetalShareAtWin;
    /// <summary>
    /// By model name: the player wins a smaller share of seeds than <c>bot</c>, or its median time to win is at
    /// least this many times <c>bot</c>'s (upgrades matter); null: not checked on this level.
    /// </summary>
    public Dictionary<string, double?> SlowerThanBot = new();
    /// <summary>For <c>bot</c>, flights 2 and 3 each earn at least this share of flight 1's metal and of its hammers.</summary>
    public double? LaterFlightIncome;
}

/// <summary>What a designer wants of the rounds after the first, from level runs of several rounds (<c>--round 1,2</c>).</summary>
public sealed class RoundTargets
{
    /// <summary>Every <c>bot</c> run of every level of a later round wins.</summary>
    public bool BotWinsEvery;
    /// <summary>Player models whose win rate over the levels falls from each round to the next.</summary>
    public List<string> WinRateFalls = new();
}

/// <summary>A player model wins some levels of a loop this much faster than <c>bot</c>.</summary>
/// <param name="By">The least share by which the player's median time to win is shorter than bot's.</param>
/// <param name="Levels">Level numbers checked one by one.</param>
/// <param name="Rounds">Rounds of the map checked as a whole (the sum of their levels' times).</param>
public sealed record FasterThanBot(double By, IReadOnlyList<int> Levels, IReadOnlyList<int> Rounds);

/// <summary>One target checked: its name (the name a miss goes by), what was measured and what was wanted.</summary>
public sealed record Verdict(string Name, bool Ok, string Measured, string Wanted)
{
    public override string ToString() => $"{Name}: {Measured}; wanted {Wanted}";
}

/// <summary>
/// The balance targets of <c>content/balance/targets.json</c>: per level scene name, what a designer wants of
/// the level in round 1 (an entry named <c>*</c> holds for every level, under the level's own targets);
/// under <c>rounds</c>, what the later rounds want; under <c>loop</c>, what <c>--loop</c> runs want. A bad
/// file is an error naming the file and the field.
/// </summary>
public sealed class Targets
{
    public const string DefaultFile = "balance/targets.json";
    public const string AnyLevel = "*";

    public Dictionary<string, LevelTargets> Levels { get; } = new();
    public RoundTargets Rounds { get; } = new();
    /// <summary>
    /// Loops only: at the end of every loop a player model holds at most this many card upgrades' worth of
    /// coins (the cheapest next upgrades of the cards it owns), by model name.
    /// </summary>
    public Dictionary<string, double> CoinsHeldInUpgrades { get; } = new();
    /// <summary>Loops only: by model name, the levels and rounds the player wins faster than <c>bot</c>.</summary>
    public Dictionary<string, FasterThanBot> FasterThanBot { get; } = new();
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
            BotLevelUpPanels = own.BotLevelUpPanels ?? any.BotLevelUpPanels,
            UnspentMetalAtWin = own.UnspentMetalAtWin ?? any.UnspentMetalAtWin,
            UnspentMetalShareAtWin = own.UnspentMetalShareAtWin ?? any.UnspentMetalShareAtWin,
            LaterFlightIncome = own.LaterFlightIncome ?? any.LaterFlightIncome,
            WinRate = new Dictionary<string, Span?>(any.WinRate),
            SlowerThanBot = new Dictionary<string, double?>(any.SlowerThanBot),
        };
        foreach (var (player, span) in own.WinRate) t.WinRate[player] = span;
        foreach (var (player, factor) in own.SlowerThanBot) t.SlowerThanBot[player] = factor;
        return t;
    }

    const string LevelKeys = "botWinSeconds, winRate, idleLosesWithinSeconds, maxLevelUpPanelsIn20s, botLevelUpPanels, unspentMetalAtWin, unspentMetalShareAtWin, slowerThanBot, laterFlightIncome";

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
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{file} at $, field 'levels': expected an object of level scene names");
            foreach (var section in root.EnumerateObject())
                if (section.Name is not ("levels" or "rounds" or "loop")) throw Bad(file, "$", section.Name, "unknown section (sections: levels, rounds, loop)");
            if (root.TryGetProperty("rounds", out var rounds)) ReadRounds(file, rounds, targets.Rounds);
            if (root.TryGetProperty("loop", out var loop)) ReadLoop(file, loop, targets);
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
                        case "unspentMetalShareAtWin": t.UnspentMetalShareAtWin = ReadShare(file, path, field); break;
                        case "laterFlightIncome": t.LaterFlightIncome = ReadNumber(file, path, field, 0); break;
                        // A number is the latest a loss may come; a range also the earliest.
                        case "idleLosesWithinSeconds":
                            t.IdleLosesWithinSeconds = field.Value.ValueKind == JsonValueKind.Array ? ReadSpan(file, path, field) : new Span(0, ReadNumber(file, path, field, 0));
                            break;
                        case "maxLevelUpPanelsIn20s": t.MaxLevelUpPanelsIn20s = (int)ReadNumber(file, path, field, 0); break;
                        case "botLevelUpPanels": t.BotLevelUpPanels = (int)ReadNumber(file, path, field, 0); break;
                        case "winRate":
                            foreach (var player in Players(file, path, field, "{ \"clumsy\": [0.2, 0.8] }"))
                            {
                                Span? span = null;
                                if (player.Value.ValueKind != JsonValueKind.Null)
                                {
                                    span = ReadSpan(file, path + ".winRate", player);
                                    if (span.Value.Least < 0 || span.Value.Most > 1) throw Bad(file, path + ".winRate", player.Name, "a win rate is a share from 0 to 1");
                                }
                                t.WinRate[player.Name] = span;
                            }
                            break;
                        case "slowerThanBot":
                            foreach (var player in Players(file, path, field, "{ \"nobuy\": 1.2 }"))
                                t.SlowerThanBot[player.Name] = player.Value.ValueKind == JsonValueKind.Null ? null : ReadNumber(file, path + ".slowerThanBot", player, 1);
                            break;
                        default:
                            throw Bad(file, path, field.Name, $"unknown target (targets: {LevelKeys})");
                    }
                }
                targets.Levels[level.Name] = t;
            }
        }
        return targets;
    }

    /// <summary>The player models of an object keyed by model name (a null value is allowed: the caller reads it).</summary>
    static IEnumerable<JsonProperty> Players(string file, string path, JsonProperty field, string example)
    {
        if (field.Value.ValueKind != JsonValueKind.Object) throw Bad(file, path, field.Name, $"expected an object of player models, e.g. {example}");
        foreach (var player in field.Value.EnumerateObject())
        {
            if (PlayerModel.Named(player.Name) == null) throw Bad(file, $"{path}.{field.Name}", player.Name, $"not a player model ({PlayerModel.NameHelp})");
            yield return player;
        }
    }

    static void ReadRounds(string file, JsonElement rounds, RoundTargets t)
    {
        if (rounds.ValueKind != JsonValueKind.Object) throw Bad(file, "$", "rounds", "expected an object of round targets");
        foreach (var field in rounds.EnumerateObject())
        {
            switch (field.Name)
            {
                case "botWinsEvery":
                    if (field.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(file, "$.rounds", field.Name, "expected true or false");
                    t.BotWinsEvery = field.Value.GetBoolean();
                    break;
                case "winRateFalls":
                    if (field.Value.ValueKind != JsonValueKind.Array) throw Bad(file, "$.rounds", field.Name, "expected a list of player models, e.g. [\"clumsy\"]");
                    foreach (var player in field.Value.EnumerateArray())
                    {
                        if (player.ValueKind != JsonValueKind.String || PlayerModel.Named(player.GetString()!) == null)
                            throw Bad(file, "$.rounds", field.Name, $"{player.GetRawText()} is not a player model ({PlayerModel.NameHelp})");
                        t.WinRateFalls.Add(player.GetString()!);
                    }
                    break;
                default:
                    throw Bad(file, "$.rounds", field.Name, "unknown round target (targets: botWinsEvery, winRateFalls)");
            }
        }
    }

    static void ReadLoop(string file, JsonElement loop, Targets targets)
    {
        if (loop.ValueKind != JsonValueKind.Object) throw Bad(file, "$", "loop", "expected an object of loop targets");
        foreach (var field in loop.EnumerateObject())
        {
            switch (field.Name)
            {
                case "coinsHeldInUpgrades":
                    foreach (var player in Players(file, "$.loop", field, "{ \"spender\": 3 }"))
                        targets.CoinsHeldInUpgrades[player.Name] = ReadNumber(file, "$.loop.coinsHeldInUpgrades", player, 0);
                    break;
                case "fasterThanBot":
                    foreach (var player in Players(file, "$.loop", field, "{ \"spender\": { \"by\": 0.15, \"levels\": [6], \"rounds\": [2] } }"))
                        targets.FasterThanBot[player.Name] = ReadFaster(file, "$.loop.fasterThanBot." + player.Name, player.Value);
                    break;
                default:
                    throw Bad(file, "$.loop", field.Name, "unknown loop target (targets: coinsHeldInUpgrades, fasterThanBot)");
            }
        }
    }

    static FasterThanBot ReadFaster(string file, string path, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Bad(file, path[..path.LastIndexOf('.')], path[(path.LastIndexOf('.') + 1)..], "expected { \"by\": SHARE, \"levels\": [N, ...], \"rounds\": [N, ...] }");
        double? by = null;
        List<int> levels = [], rounds = [];
        foreach (var field in v.EnumerateObject())
        {
            switch (field.Name)
            {
                case "by": by = ReadShare(file, path, field); break;
                case "levels": levels = ReadCounts(file, path, field); break;
                case "rounds": rounds = ReadCounts(file, path, field); break;
                default: throw Bad(file, path, field.Name, "unknown field (fields: by, levels, rounds)");
            }
        }
        if (by == null) throw Bad(file, path, "by", "missing: the least share by which the time to win is shorter");
        if (levels.Count + rounds.Count == 0) throw Bad(file, path, "levels", "no level and no round to check");
        return new FasterThanBot(by.Value, levels, rounds);
    }

    static List<int> ReadCounts(string file, string path, JsonProperty field)
    {
        if (field.Value.ValueKind != JsonValueKind.Array || field.Value.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out var i) || i < 1))
            throw Bad(file, path, field.Name, "expected a list of numbers from 1, e.g. [6]");
        return field.Value.EnumerateArray().Select(n => n.GetInt32()).ToList();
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

    static double ReadShare(string file, string path, JsonProperty field)
    {
        if (field.Value.ValueKind != JsonValueKind.Number || field.Value.GetDouble() is < 0 or > 1) throw Bad(file, path, field.Name, "expected a share from 0 to 1");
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

    /// <summary>The round of the map a level was played in (a level number of 0, a fresh folder's, is round 1).</summary>
    public static int RoundOf(LevelRecord level, int levelsPerRound) => level.LevelNumber <= 0 ? 1 : (level.LevelNumber - 1) / levelsPerRound + 1;

    static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToList();
        var n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// Checks the runs against the targets, a verdict per target measured. Level runs (<paramref name="loop"/>
    /// false) meet the level targets in round 1 and the round targets; loop runs the loop targets.
    /// </summary>
    public List<Verdict> Check(IReadOnlyList<RunRecord> runs, bool loop = false, int levelsPerRound = 6)
    {
        var verdicts = new List<Verdict>();
        var played = runs.SelectMany(r => r.Levels.Select(l => (Run: r, Level: l))).ToList();
        if (loop) CheckLoop(runs, levelsPerRound, verdicts);
        else
        {
            var first = played.Where(p => RoundOf(p.Level, levelsPerRound) == 1).ToList();
            foreach (var scene in first.Select(p => p.Level.SceneName).Distinct())
                if (For(scene) is { } t) CheckLevel(scene, t, first.Where(p => p.Level.SceneName == scene).ToList(), verdicts);
            CheckRounds(played, levelsPerRound, verdicts);
        }
        return verdicts;
    }

    static bool Won(LevelRecord l) => l.Result == "win";

    static string Seeds(IEnumerable<(RunRecord Run, LevelRecord Level)> bad, Func<LevelRecord, string> what) =>
        string.Join(", ", bad.Select(p => $"seed {p.Run.Seed}: {what(p.Level)}"));

    static void CheckLevel(string scene, LevelTargets t, List<(RunRecord Run, LevelRecord Level)> here, List<Verdict> verdicts)
    {
        void Add(string target, bool ok, string measured, string wanted) => verdicts.Add(new Verdict($"{scene} {target}", ok, measured, wanted));
        List<(RunRecord Run, LevelRecord Level)> Of(string player) => here.Where(p => p.Run.Player == player).ToList();
        var bot = Of(PlayerModel.Bot.Name);
        var botWins = bot.Where(p => Won(p.Level)).ToList();
        if (t.BotWinSeconds is { } win && bot.Count > 0)
        {
            var bad = bot.Where(p => !Won(p.Level) || !win.Holds(p.Level.GameTime)).ToList();
            Add("botWinSeconds", bad.Count == 0, bad.Count == 0
                ? Invariant($"bot won every seed in {bot.Min(p => p.Level.GameTime):0.0}–{bot.Max(p => p.Level.GameTime):0.0} s")
                : Seeds(bad, l => Invariant($"{l.Result} at {l.GameTime:0.0} s")), Invariant($"a win in {win} s"));
        }
        foreach (var (player, wanted) in t.WinRate)
        {
            var mine = Of(player);
            if (wanted is not { } span || mine.Count == 0) continue;
            var wins = mine.Count(p => Won(p.Level));
            var rate = wins / (double)mine.Count;
            Add($"winRate {player}", span.Holds(rate), Invariant($"{player} won {wins} of {mine.Count} ({rate:0.##})"), span.ToString());
        }
        var idle = Of(PlayerModel.Idle.Name);
        if (t.IdleLosesWithinSeconds is { } within && idle.Count > 0)
        {
            var bad = idle.Where(p => p.Level.Result != "lose" || !within.Holds(p.Level.GameTime)).ToList();
            Add("idleLosesWithinSeconds", bad.Count == 0, bad.Count == 0
                ? Invariant($"idle lost every seed in {idle.Min(p => p.Level.GameTime):0.0}–{idle.Max(p => p.Level.GameTime):0.0} s")
                : Seeds(bad, l => Invariant($"{l.Result} at {l.GameTime:0.0} s")), Invariant($"a loss in {within} s"));
        }
        if (t.MaxLevelUpPanelsIn20s is { } k)
        {
            var worst = here.OrderByDescending(p => MostLevelUpsIn(p.Level.LevelUpTimes)).First();
            var most = MostLevelUpsIn(worst.Level.LevelUpTimes);
            Add("maxLevelUpPanelsIn20s", most <= k, Invariant($"at most {most} in 20 s ({worst.Run.Player}, seed {worst.Run.Seed})"), Invariant($"at most {k}"));
        }
        if (t.BotLevelUpPanels is { } least && bot.Count > 0)
        {
            var bad = bot.Where(p => p.Level.LevelUpTimes.Count < least).ToList();
            Add("botLevelUpPanels", bad.Count == 0, bad.Count == 0
                ? Invariant($"bot saw {bot.Min(p => p.Level.LevelUpTimes.Count)}–{bot.Max(p => p.Level.LevelUpTimes.Count)} level-up panels")
                : Seeds(bad, l => Invariant($"{l.LevelUpTimes.Count} panels")), Invariant($"at least {least} a level"));
        }
        if (t.UnspentMetalAtWin is { } metal && botWins.Count > 0)
        {
            var bad = botWins.Where(p => !metal.Holds(p.Level.MetalAtEnd)).ToList();
            Add("unspentMetalAtWin", bad.Count == 0, bad.Count == 0
                ? Invariant($"bot held {botWins.Min(p => p.Level.MetalAtEnd):0}–{botWins.Max(p => p.Level.MetalAtEnd):0} metal at its wins")
                : Seeds(bad, l => Invariant($"{l.MetalAtEnd:0}")), metal.ToString());
        }
        if (t.UnspentMetalShareAtWin is { } share && botWins.Count > 0)
        {
            static double Kept(LevelRecord l) => l.MetalAtEnd / Math.Max(1.0, l.FlightRows.Sum(f => f.MetalEarned));
            var bad = botWins.Where(p => Kept(p.Level) > share).ToList();
            Add("unspentMetalShareAtWin", bad.Count == 0, bad.Count == 0
                ? Invariant($"bot kept {botWins.Min(p => Kept(p.Level)):0%}–{botWins.Max(p => Kept(p.Level)):0%} of the metal it earned")
                : Seeds(bad, l => Invariant($"{l.MetalAtEnd:0} of {l.FlightRows.Sum(f => f.MetalEarned):0} ({Kept(l):0%})")), Invariant($"at most {share:0%}"));
        }
        foreach (var (player, factor) in t.SlowerThanBot)
        {
            var mine = Of(player);
            if (factor is not { } f || mine.Count == 0 || bot.Count == 0) continue;
            var mineWins = mine.Where(p => Won(p.Level)).Select(p => p.Level.GameTime).ToList();
            var botTimes = botWins.Select(p => p.Level.GameTime).ToList();
            var (mineRate, botRate) = (mineWins.Count / (double)mine.Count, botTimes.Count / (double)bot.Count);
            var ratio = mineWins.Count > 0 && botTimes.Count > 0 ? Median(mineWins) / Median(botTimes) : double.NaN;
            var ok = mineRate < botRate || ratio >= f;
            Add($"slowerThanBot {player}", ok, Invariant($"{player} won {mineWins.Count} of {mine.Count}") +
                (mineWins.Count > 0 ? Invariant($" in {Median(mineWins):0.0} s") : "") + Invariant($", bot {botTimes.Count} of {bot.Count}") +
                (botTimes.Count > 0 ? Invariant($" in {Median(botTimes):0.0} s") : "") + (double.IsNaN(ratio) ? "" : Invariant($" (×{ratio:0.00})")),
                Invariant($"fewer wins, or a median time to win of at least ×{f:0.##} bot's"));
        }
        if (t.LaterFlightIncome is { } part && bot.Count > 0) CheckFlights(part, bot, Add);
    }

    /// <summary>Flights 2 and 3 of the bot's runs that have them, each against flight 1 of the same runs (means over seeds).</summary>
    static void CheckFlights(double part, List<(RunRecord Run, LevelRecord Level)> bot, Action<string, bool, string, string> add)
    {
        var ok = true;
        var measured = new List<string>();
        for (var k = 2; k <= 3; k++)
        {
            var runs = bot.Where(p => p.Level.FlightRows.Count > k).Select(p => p.Level.FlightRows).ToList();
            if (runs.Count == 0) { measured.Add($"no flight {k}"); continue; }
            var shares = new List<string>();
            foreach (var (name, earned) in new (string, Func<FlightRow, double>)[] { ("metal", f => f.MetalEarned), ("hammers", f => f.HammersEarned) })
            {
                var first = runs.Average(r => earned(r[1]));
                if (first <= 0) continue; // flight 1 earns none of it here
                var share = runs.Average(r => earned(r[k])) / first;
                ok &= share >= part;
                shares.Add(Invariant($"{share:0%} of flight 1's {name}"));
            }
            measured.Add($"flight {k}: " + (shares.Count > 0 ? string.Join(", ", shares) : "not checked, flight 1 earned nothing"));
        }
        add("laterFlightIncome", ok, "bot " + string.Join("; ", measured), Invariant($"flights 2 and 3 each at least {part:0%} of flight 1's metal and hammers"));
    }

    void CheckRounds(List<(RunRecord Run, LevelRecord Level)> played, int levelsPerRound, List<Verdict> verdicts)
    {
        var byRound = played.GroupBy(p => RoundOf(p.Level, levelsPerRound)).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var round in byRound.Keys.Where(r => r > 1).Order())
        {
            var here = byRound[round];
            var bot = here.Where(p => p.Run.Player == PlayerModel.Bot.Name).ToList();
            if (Rounds.BotWinsEvery && bot.Count > 0)
            {
                var lost = bot.Where(p => !Won(p.Level)).ToList();
                verdicts.Add(new Verdict($"round {round} botWinsEvery", lost.Count == 0,
                    Invariant($"bot won {bot.Count - lost.Count} of {bot.Count}") + (lost.Count > 0 ? "; " + string.Join(", ", lost.Select(p => $"{p.Level.SceneName} seed {p.Run.Seed} {p.Level.Result}")) : ""),
                    "every level won on every seed"));
            }
            if (!byRound.TryGetValue(round - 1, out var before)) continue;
            foreach (var player in Rounds.WinRateFalls)
            {
                // Over the levels played in both rounds, so a round played on fewer levels compares like with like.
                var scenes = here.Select(p => p.Level.SceneName).Intersect(before.Select(p => p.Level.SceneName)).ToHashSet();
                var now = here.Where(p => p.Run.Player == player && scenes.Contains(p.Level.SceneName)).ToList();
                var then = before.Where(p => p.Run.Player == player && scenes.Contains(p.Level.SceneName)).ToList();
                if (now.Count == 0 || then.Count == 0) continue;
                double Rate(List<(RunRecord Run, LevelRecord Level)> ps) => ps.Count(p => Won(p.Level)) / (double)ps.Count;
                verdicts.Add(new Verdict($"round {round} winRateFalls {player}", Rate(now) < Rate(then),
                    Invariant($"{player} won {now.Count(p => Won(p.Level))} of {now.Count} ({Rate(now):0.##}) in round {round}, {then.Count(p => Won(p.Level))} of {then.Count} ({Rate(then):0.##}) in round {round - 1}"),
                    Invariant($"a lower win rate than in round {round - 1}")));
            }
        }
    }

    /// <summary>A loop's game seconds to get past a level number: its plays until the first win; null when it was not won.</summary>
    static double? TimeToWin(RunRecord run, int levelNumber)
    {
        double time = 0;
        foreach (var l in run.Levels.Where(l => l.LevelNumber == levelNumber))
        {
            time += l.GameTime;
            if (Won(l)) return time;
        }
        return null;
    }

    void CheckLoop(IReadOnlyList<RunRecord> runs, int levelsPerRound, List<Verdict> verdicts)
    {
        foreach (var (player, upgrades) in CoinsHeldInUpgrades)
        {
            var ends = runs.Where(r => r.Player == player && r.Wallet.Count > 0).Select(r => (r.Seed, Last: r.Wallet[^1])).ToList();
            if (ends.Count == 0) continue;
            var bad = ends.Where(e => e.Last.Coins > UpgradesWorth(e.Last.UpgradeCosts, upgrades)).ToList();
            var measured = string.Join(", ", (bad.Count > 0 ? bad : ends).Select(e =>
                Invariant($"seed {e.Seed}: {e.Last.Coins} coins after {e.Last.LevelsPlayed} levels, {upgrades:0.##} upgrades cost {UpgradesWorth(e.Last.UpgradeCosts, upgrades):0}")));
            verdicts.Add(new Verdict($"loop coinsHeldInUpgrades {player}", bad.Count == 0, measured, Invariant($"at most {upgrades:0.##} card upgrades' worth")));
        }
        var bot = runs.Where(r => r.Player == PlayerModel.Bot.Name).ToList();
        foreach (var (player, faster) in FasterThanBot)
        {
            var mine = runs.Where(r => r.Player == player).ToList();
            if (mine.Count == 0 || bot.Count == 0) continue;
            var spans = faster.Levels.Select(n => (Name: $"level {n}", Numbers: (IReadOnlyList<int>)[n]))
                .Concat(faster.Rounds.Select(r => (Name: $"round {r}", Numbers: (IReadOnlyList<int>)Enumerable.Range((r - 1) * levelsPerRound + 1, levelsPerRound).ToList())));
            foreach (var (name, numbers) in spans)
            {
                // A level (or a round's last level) the loop did not reach is not checked; one reached and not won is a miss.
                if (!runs.Any(r => r.Levels.Any(l => l.LevelNumber >= numbers[^1]))) continue;
                double? Time(RunRecord r) => numbers.Aggregate((double?)0, (sum, n) => sum + TimeToWin(r, n));
                var (a, b) = (mine.Select(Time).ToList(), bot.Select(Time).ToList());
                var wanted = Invariant($"{player}'s median time to win at least {faster.By:0%} shorter than bot's");
                if (a.Any(t => t == null) || b.Any(t => t == null))
                {
                    verdicts.Add(new Verdict($"loop fasterThanBot {player} {name}", false,
                        Invariant($"not won on every seed: {player} {a.Count(t => t != null)} of {a.Count}, bot {b.Count(t => t != null)} of {b.Count}"), wanted));
                    continue;
                }
                var (ma, mb) = (Median(a.Select(t => t!.Value).ToList()), Median(b.Select(t => t!.Value).ToList()));
                var shorter = 1 - ma / mb;
                verdicts.Add(new Verdict($"loop fasterThanBot {player} {name}", shorter >= faster.By,
                    Invariant($"{player} {ma:0.0} s, bot {mb:0.0} s ({shorter:0%} shorter)"), wanted));
            }
        }
    }

    static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
