/// <summary>
/// A part of the aircraft whose level 0 is the aircraft's assembled health (the health upgrade): assembly
/// tells it once it has set the health.
/// </summary>
public interface IAssembledHealthSeed
{
    void SeedFromHealth();
}
