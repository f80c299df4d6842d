namespace Game.Tests.loop;

/// <summary>
/// Tests that weigh what a frame allocates run after the parallel ones, one at a time: beside other test
/// classes the same checks see a few kilobytes now and then that are not the game's own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
