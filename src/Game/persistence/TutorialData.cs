/// <summary>The first-run tutorial flag: true while the tutorial is pending. Record: hasTutorial (1 byte).</summary>
public class TutorialData : Saveable
{
    /// <summary>False at construction; authoring data sets the first-run value.</summary>
    public bool hasTutorial;

    public bool HasTutorial
    {
        get => hasTutorial;
        set
        {
            hasTutorial = value;
            Save(WriteData);
        }
    }

    public void TutorialFinished() => HasTutorial = false;

    protected override int RecordSize => 1;

    protected override void ReadData(BinaryReader reader) => hasTutorial = reader.ReadBoolean();

    protected override void WriteData(BinaryWriter writer) => writer.Write(hasTutorial);
}
