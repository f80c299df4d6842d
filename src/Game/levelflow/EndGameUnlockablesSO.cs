/// <summary>
/// Whether the meta screen may open a level-end chest: set when a level is won, cleared by the meta screen
/// once it opened one. Saved, so a chest earned just before quitting is still there. Record: bCanOpenChest (1 byte).
/// </summary>
public class EndGameUnlockablesSO : Saveable
{
    public bool bCanOpenChest;

    public bool CanOpenChest
    {
        get => bCanOpenChest;
        set
        {
            bCanOpenChest = value;
            Save(WriteData);
        }
    }

    protected override int RecordSize => 1;

    protected override void ReadData(BinaryReader reader) => bCanOpenChest = reader.ReadBoolean();

    protected override void WriteData(BinaryWriter writer) => writer.Write(bCanOpenChest);
}
