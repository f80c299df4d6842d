/// <summary>
/// The level's experience and player level. Created by the level manager with level 1, 0 of 40; the
/// level-up rules live with the in-level progression.
/// </summary>
public class InGameExpController
{
    public InGameExpController(int level, float experience, float experienceToNextLevel)
    {
        Level = level;
        Experience = experience;
        ExperienceToNextLevel = experienceToNextLevel;
    }

    public int Level { get; protected set; }
    public float Experience { get; protected set; }
    public float ExperienceToNextLevel { get; protected set; }
}
