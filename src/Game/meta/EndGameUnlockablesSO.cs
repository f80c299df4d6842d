/// <summary>
/// The level-end chest's pending flag: set (and saved) when a level is won, cleared by the meta screen
/// only once the chest's grant is saved, so quitting anywhere between the win and the chest keeps it due.
/// Record: bCanOpenChest (1 byte).
/// </summary>
public class EndGameUnlockablesSO : Saveable
{
    public bool bCanOpenChest;

    public bool CanOpenChest
    {
        get => bCanOpenChest;
        set
        {
            if (bCanOpenChest == value) return;
            bCanOpenChest = value;
            Save(WriteData);
        }
    }

    protected override int RecordSize => 1;

    protected override void ReadData(BinaryReader reader) => bCanOpenChest = reader.ReadBoolean();

    protected override void WriteData(BinaryWriter writer) => writer.Write(bCanOpenChest);
}
