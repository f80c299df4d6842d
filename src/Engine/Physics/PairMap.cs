namespace Engine.Physics;

/// <summary>
/// Pair key to pair index, for the touching pairs: open addressing with linear probing and
/// backward-shift removal (no tombstones, so lookups stay short however many pairs come and go).
/// Key 0 marks an empty slot; pair keys are never 0 because collider ids start at 1.
/// </summary>
internal sealed class PairMap
{
    long[] keys = new long[1024];
    int[] values = new int[1024];
    int mask = 1023;

    public int Count { get; private set; }

    static int Home(long key, int mask) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32) & mask;

    public bool TryGetValue(long key, out int value)
    {
        for (var i = Home(key, mask); ; i = (i + 1) & mask)
        {
            var k = keys[i];
            if (k == key)
            {
                value = values[i];
                return true;
            }
            if (k == 0)
            {
                value = 0;
                return false;
            }
        }
    }

    /// <summary>Adds the key or replaces its value.</summary>
    public void Set(long key, int value)
    {
        if ((Count + 1) * 2 > keys.Length) Grow();
        for (var i = Home(key, mask); ; i = (i + 1) & mask)
        {
            var k = keys[i];
            if (k == key)
            {
                values[i] = value;
                return;
            }
            if (k == 0)
            {
                keys[i] = key;
                values[i] = value;
                Count++;
                return;
            }
        }
    }

    public bool Remove(long key)
    {
        var i = Home(key, mask);
        while (keys[i] != key)
        {
            if (keys[i] == 0) return false;
            i = (i + 1) & mask;
        }
        // Pull later members of the probe run back over the hole, unless that would put one before its home.
        var hole = i;
        for (var j = (hole + 1) & mask; keys[j] != 0; j = (j + 1) & mask)
        {
            var home = Home(keys[j], mask);
            if (((j - home) & mask) < ((j - hole) & mask)) continue;
            keys[hole] = keys[j];
            values[hole] = values[j];
            hole = j;
        }
        keys[hole] = 0;
        Count--;
        return true;
    }

    void Grow()
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new long[oldKeys.Length * 2];
        values = new int[oldKeys.Length * 2];
        mask = keys.Length - 1;
        Count = 0;
        for (var i = 0; i < oldKeys.Length; i++)
            if (oldKeys[i] != 0) Set(oldKeys[i], oldValues[i]);
    }
}
