using Engine.Content;

namespace _Scripts._Behavioral.Overworld
{
    public enum ELevelStatus { LEVEL_WIN = 0, LEVEL_FAIL = 1 }

    /// <summary>The result of the last level, carried in memory from the level scene to the meta scene (never saved).</summary>
    public sealed class LevelStatusContainer : DataAsset
    {
        public ELevelStatus levelStatus = ELevelStatus.LEVEL_FAIL;
    }
}
