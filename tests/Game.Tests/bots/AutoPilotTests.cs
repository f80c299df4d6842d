namespace Game.Tests.bots;

public class AutoPilotTests
{
    [Fact]
    public void The_bot_starts_the_level_from_the_overworld_and_flies_rounds_that_end_in_landings()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-bot-" + Guid.NewGuid().ToString("N"));
        var takeOffs = 0;
        var landings = 0;
        var deaths = 0;
        Action onTakeOff = () => takeOffs++;
        Action onLanding = () => landings++;
        Action onDeath = () => deaths++;
        EventManager.OnAircraftTakeOff += onTakeOff;
        EventManager.OnAircraftLandingStarted += onLanding;
        EventManager.OnAircraftDeath += onDeath;
        try
        {
            using var session = GameSession.Create(new GameOptions { Scene = 2, DataDir = dataDir, Autoplay = true });
            session.World.ThrowOnCallbackException = true;
            session.World.Input.Source = new AutoPilot(session.World);
            Assert.True(session.Start(), session.World.Scenes.LastError);
            for (var f = 0; f < 60 * 150 && landings < 2; f++) session.Step(1f / 60f);
            Assert.Equal(3, session.World.Scenes.ActiveScene!.BuildIndex);
            Assert.True(takeOffs >= 2 && landings >= 2, $"{takeOffs} take-offs, {landings} landings");
            Assert.Equal(0, deaths);
        }
        finally
        {
            EventManager.OnAircraftTakeOff -= onTakeOff;
            EventManager.OnAircraftLandingStarted -= onLanding;
            EventManager.OnAircraftDeath -= onDeath;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
