using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Content;

namespace Balance;

/// <summary>
/// Plays one <see cref="RunPlan"/> headless in this process: a fresh data folder (a first run, as a new
/// player has), the bot as the run's player model, a fixed 1/60 s frame, and a <see cref="RunRecorder"/>
/// watching. A level run stops at its result; a loop once its levels are decided and the last one's
/// wallet is read. Either stops at the frame cap.
/// </summary>
public static class BalanceRun
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrameCap = 60000;


    public static RunRecord Play(RunPlan plan, string? contentRoot = null)
    {
        var record = new RunRecord { Player = plan.Player, Seed = plan.Seed };
        var model = PlayerModel.Named(plan.Player);
        if (model == null)
        {
            record.Error = $"unknown player '{plan.Player}'";
            return record;
        }
        var sets = new List<ContentOverride>();
        foreach (var text in plan.Sets)
        {
            var o = ContentOverride.Parse(text, out var error);
            if (o == null) { record.Error = "--set " + error; return record; }
            sets.Add(o);
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new GameOptions
            {
                Headless = true,
                Scene = plan.IsLoop ? 0 : plan.Scene,
                Seed = plan.Seed,
                DataDir = dataDir,
                Player = model,
                Autoplay = true,
                Sets = sets,
                Level = plan.Level > 0 ? plan.Level : null,
            };
            using var session = GameSession.Create(options, contentRoot);
            session.World.Input.Source = AutoPilot.For(session.World, options);
            using var recorder = new RunRecorder(session) { MaxLevels = Math.Max(1, plan.LoopLevels) };
            if (!session.Start())
            {
                record.Error = session.World.Scenes.LastError ?? "the first scene did not load";
                return record;
            }
            string? loadError = null;
            session.World.Scenes.LoadFailed += (entry, why) => loadError ??= $"scene {entry.Index} ({entry.Name}): {why}";
            var cap = plan.FrameCap > 0 ? plan.FrameCap : DefaultFrameCap * Math.Max(1, plan.LoopLevels);
            for (var frame = 0; frame < cap && !session.QuitRequested && loadError == null; frame++)
            {
                recorder.Tick();
                if (plan.IsLoop ? recorder.Decided >= plan.LoopLevels && !recorder.WalletPending : recorder.Decided >= 1) break;
                session.Step(FrameTime);
            }
            recorder.Finish();
            record.Levels.AddRange(recorder.Levels);
            if (plan.IsLoop) record.Wallet.AddRange(recorder.Wallet);
            record.Error = loadError;
        }
        catch (Exception e) when (e is ContentError or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            record.Error = e.Message;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return record;
    }

    /// <summary>What a serving run writes before each record's JSON, so the game's own console lines can come between.</summary>
    public const string RecordLine = "record: ";

    /// <summary>
    /// The child side of a report job, <c>--run-record -</c>: reads a run plan a line (JSON) from
    /// <paramref name="input"/>, plays each in this process one after another (runs share nothing that
    /// changes a result; one program start serves many runs) and writes each record as one line after
    /// <see cref="RecordLine"/>. Ends at the end of the input.
    /// </summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            RunRecord record;
            try
            {
                var plan = JsonSerializer.Deserialize(line, RecordJson.Default.RunPlan) ?? throw new JsonException("an empty plan");
                record = Play(plan);
            }
            catch (JsonException e)
            {
                record = new RunRecord { Error = "a bad run plan: " + e.Message };
            }
            output.WriteLine(RecordLine + JsonSerializer.Serialize(record, RecordJson.Default.RunRecord));
            output.Flush();
        }
        return 0;
    }

    /// <summary>A run of a report by itself (<c>--run-record FILE</c>): plays the run the options describe and writes its record as JSON.</summary>
    public static int PlayToFile(GameOptions options)
    {
        if (options.RunRecord == "-") return Serve(Console.In, Console.Out);
        var plan = new RunPlan(options.Player?.Name ?? PlayerModel.Bot.Name, options.Seed, options.Scene ?? SceneSystem.FirstLevelSceneIndex,
            options.ReportLoop ?? 0, options.Sets.Select(s => s.ToString()).ToList(), options.Frames ?? 0, options.Level ?? 0);
        var record = Play(plan);
        var temp = options.RunRecord + ".part";
        File.WriteAllText(temp, JsonSerializer.Serialize(record, RecordJson.Default.RunRecord));
        File.Move(temp, options.RunRecord!, overwrite: true);
        return record.Error == null ? 0 : 1;
    }
}

/// <summary>Run records between a report and its runs, bound at build time (the published build is trimmed).</summary>
[JsonSerializable(typeof(RunRecord))]
[JsonSerializable(typeof(RunPlan))]
internal sealed partial class RecordJson : JsonSerializerContext;
