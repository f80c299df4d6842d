/*
 * Keeps one number between runs: setting the property saves it at once, while loading fills the
 * field directly and saves nothing.
 */
namespace _Scripts._Behavioral.Overworld;

/// <summary>How much of the overworld road is drawn, 0 to 1. Record: currentClipRate (double).</summary>
public class CurrentSplineLengthData : Saveable
{
    public double currentClipRate;

    public double CurrentClipRate
    {
        get => currentClipRate;
        set
        {
            currentClipRate = value;
            Save(WriteData);
        }
    }

    protected override int RecordSize => 8;

    protected override void ReadData(BinaryReader reader)
    {
        double rate = reader.ReadDouble();
        // Math.Clamp would return NaN unchanged, so NaN becomes 0 first; 1.7 loads as 1.
        currentClipRate = double.IsNaN(rate) ? 0 : Math.Clamp(rate, 0, 1);
    }

    protected override void WriteData(BinaryWriter writer) => writer.Write(currentClipRate);
}
