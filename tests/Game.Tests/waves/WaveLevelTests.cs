using _Scripts._Behavioral.Overworld;
using Engine;
using Engine.UI;

namespace Game.Tests.waves;

/// <summary>The tower-defence level played from content: the bot defends it to the end, an idle player loses it.</summary>
public sealed class WaveLevelTests : IDisposable
{
    readonly GameRun run = new();
    readonly List<string> events = new();
    readonly Action won, lost;

    public WaveLevelTests()
    {
        won = () => events.Add("win");
        lost = () => events.Add("lose");
        run.SessionCreated += _ =>
        {
            EventManager.OnWin += won;
            EventManager.OnLose += lost;
        };
    }

    public void Dispose() => run.Dispose();

    GameSession Play(bool bot)
    {
        var options = new GameOptions { Seed = 7, Autoplay = bot };
        var session = run.Create(options);
        // Found by name: the level's place in the build list moves as levels are added before it.
        options.Scene = session.World.Scenes.Entries.Single(e => e.Name == "Level03").Index;
        if (bot) session.World.Input.Source = new AutoPilot(session.World);
        Assert.True(session.Start(), session.World.Scenes.LastError);
        return session;
    }

    static UiText Text(World world, string name, string group) =>
        world.FindObjectsOfType<UiText>(includeInactive: true).Single(t => t.GameObject.Name == name && t.Transform.Parent!.GameObject.Name == group);

    static GameObject Find(World world, string name) => world.FindObjectsOfType<UiRect>(includeInactive: true).Select(r => r.GameObject).First(g => g.Name == name);

    [Fact]
    public void The_bot_holds_the_road_through_every_wave_and_wins()
    {
        var session = Play(bot: true);
        var towers = session.World.FindObjectsOfType<Tower>().ToArray();
        Assert.Equal(2, towers.Length);
        var waveLabels = new List<string>();
        var waveText = Text(session.World, "Count", "Wave");
        var killText = Text(session.World, "Count", "Kills");
        var panel = Find(session.World, "WaveCounter");
        // Each wave's kill labels as shown, from its countdown to its last kill.
        var kills = new Dictionary<string, List<string>>();
        // 4 waves of 20 s countdowns and their march; bounded well above what the bot needs.
        Assert.True(run.RunUntil(() => GameManager.instance!.IsGameOver, 300f, () =>
        {
            if (!panel.ActiveSelf) return;
            if (waveLabels.Count == 0 || waveLabels[^1] != waveText.Text) waveLabels.Add(waveText.Text);
            var shown = kills.TryGetValue(waveText.Text, out var list) ? list : kills[waveText.Text] = new();
            if (shown.Count == 0 || shown[^1] != killText.Text) shown.Add(killText.Text);
        }));
        Assert.Equal(new[] { "win" }, events);
        Assert.Equal(new[] { "1 / 4", "2 / 4", "3 / 4", "4 / 4" }, waveLabels);
        // A wave's counter starts at none of its size and keeps that size through the wave.
        foreach (var (wave, shown) in kills)
        {
            var size = shown[0].Split('/')[1];
            Assert.True(shown[0] == "0/" + size && size != "0", $"wave {wave} began at {shown[0]}");
            Assert.All(shown, s => Assert.EndsWith("/" + size, s));
        }
        Assert.Equal(4, TDWaveManager.Instance!.currentWaveIndex);
        Assert.Equal(ELevelStatus.LEVEL_WIN, session.Content.GetAsset<LevelStatusContainer>("assets/progress/LevelStatusContainer").levelStatus);
        // The hammers of the fallen bought at least one tower on the way.
        Assert.Contains(towers, t => t.BuildingLevel >= 1);
        Assert.True(GameManager.instance!.HQs.Single(h => h.IsPlayerBuilding).IsAlive());
        // The win is seen where the last enemy fell: the win view follows the fly-by's path, set down there.
        var fall = TDWaveManager.Instance!.LastFallPosition!.Value;
        Assert.True(fall.Y > -1f && MathF.Abs(fall.X - 8f) < 30f && fall.Z > -90f, $"the last enemy fell at {fall}, off the road");
        var winView = session.World.FindObjectsOfType<Engine.Animation.VirtualCamera>(includeInactive: true).Single(c => c.CameraName == "WinCamera");
        Assert.Equal((fall.X, 0f, fall.Z), (winView.follow!.Position.X, winView.follow.Position.Y, winView.follow.Position.Z));
        var winPanel = Find(session.World, "WinPanel");
        Assert.True(run.RunUntil(() => winPanel.ActiveInHierarchy, 6f)); // the bot moves on soon after it shows
    }

    [Fact]
    public void An_idle_player_loses_the_headquarters_to_the_first_waves_and_no_win_follows()
    {
        var session = Play(bot: false);
        run.Run(1f);
        Assert.True(Find(session.World, "WaveCounter").ActiveInHierarchy);
        Assert.Equal("1 / 4", Text(session.World, "Count", "Wave").Text);
        Assert.Equal("0/24", Text(session.World, "Count", "Kills").Text);
        Assert.Equal("19", Text(session.World, "Seconds", "NextWave").Text);

        Assert.True(run.RunUntil(() => GameManager.instance!.IsGameOver, 200f));
        var manager = TDWaveManager.Instance!;
        Assert.InRange(manager.currentWaveIndex, 0, 3);
        // Whatever is still on the road falls now; the level stays lost.
        foreach (var unit in session.World.FindObjectsOfType<TowerDefenseUnit>().ToArray()) unit.healthComponent?.DamageHealth(10_000f);
        run.Run(30f);

        Assert.Equal(new[] { "lose" }, events);
        Assert.False(manager.bDefenseSuccess);
        Assert.Equal(ELevelStatus.LEVEL_FAIL, session.Content.GetAsset<LevelStatusContainer>("assets/progress/LevelStatusContainer").levelStatus);
        Assert.True(Find(session.World, "LosePanel").ActiveInHierarchy);
        Assert.False(Find(session.World, "WinPanel").ActiveInHierarchy);
    }
}
