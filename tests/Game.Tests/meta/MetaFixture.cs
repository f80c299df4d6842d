using Engine;

namespace Game.Tests.meta;

/// <summary>
/// The meta layer's assets from content, in a game session on a data folder of its own (no scene
/// started). <see cref="Restart"/> quits and opens a new session on the same folder, as relaunching does.
/// </summary>
public sealed class MetaFixture : IDisposable
{
    public readonly GameRun Run = new();

    public MetaFixture() => Restart();

    public GameSession Session => Run.Session;

    public T Asset<T>(string path) where T : Engine.Content.DataAsset => Session.Content.GetAsset<T>(path);

    public PlayerMetaData Wallet => Asset<PlayerMetaData>("assets/meta/PlayerMetaData");
    public DailyQuestMetaData Quests => Asset<DailyQuestMetaData>("assets/meta/DailyQuestMetaData");
    public DailyQuestsUIData QuestRows => Asset<DailyQuestsUIData>("assets/meta/DailyQuestsUIData");
    public ChestPoolsSO Pools => Asset<ChestPoolsSO>("assets/meta/chests/ChestPools");
    public MetaCardBaseSO Card(string name) => Asset<MetaCardBaseSO>("assets/meta/cards/" + name);
    public StoreUIDataSO Offer(string name) => Asset<StoreUIDataSO>("assets/meta/store/" + name);

    public void Restart() => Run.Create(new GameOptions { Headless = true, Scene = 2 });

    public void Dispose() => Run.Dispose();
}

/// <summary>A store that fails every save after the first <see cref="SavesBeforeFailing"/>, to break a step half-way.</summary>
public sealed class FailingObjectStore(IObjectStore inner) : IObjectStore
{
    public int SavesBeforeFailing = int.MaxValue;

    public void Save(string key, IStoredObject value)
    {
        if (SavesBeforeFailing-- <= 0) throw new IOException("disk full");
        inner.Save(key, value);
    }

    public bool Load(string key, IStoredObject into) => inner.Load(key, into);
    public bool HasKey(string key) => inner.HasKey(key);
    public void Delete(string key) => inner.Delete(key);
    public StoreBatch BeginBatch() => inner.BeginBatch();
}
