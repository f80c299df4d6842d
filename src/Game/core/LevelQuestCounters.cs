using Engine.Content;

/// <summary>
/// The level's quest counters as the level's settings name them, so the settings need not know the
/// counting: levelflow's <c>InGameQuestDataSO</c> is the one kind, and the content binder refuses any other
/// asset in a field of this type.
/// </summary>
public abstract class LevelQuestCounters : DataAsset
{
}
