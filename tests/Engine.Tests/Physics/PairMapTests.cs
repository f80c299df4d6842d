/*
 * Runs thousands of random insertions, replacements and removals on the engine's pair map and on a
 * Dictionary, and requires both to agree. The nested Map wraps the engine type through reflection,
 * so the test body reads like ordinary calls. Results of removals are compared at once, the full
 * contents at regular intervals.
 */
using System.Reflection;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The touching-pair index (open addressing, backward-shift removal) against a dictionary.</summary>
public class PairMapTests
{
    sealed class Map
    {
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        static readonly Type Type = typeof(PhysicsWorld).Assembly.GetType("Engine.Physics.PairMap")!;
        static readonly MethodInfo TryGet = Type.GetMethod("TryGetValue", Any)!;
        static readonly MethodInfo SetMethod = Type.GetMethod("Set", Any)!;
        static readonly MethodInfo RemoveMethod = Type.GetMethod("Remove", Any)!;
        static readonly PropertyInfo CountProperty = Type.GetProperty("Count", Any)!;
        readonly object map = Activator.CreateInstance(Type, nonPublic: true)!;

        public bool TryGetValue(long key, out int value)
        {
            var args = new object?[] { key, null };
            var found = (bool)TryGet.Invoke(map, args)!;
            // Invoke leaves the out value in the second slot of the argument array.
            value = (int)args[1]!;
            return found;
        }

        public void Set(long key, int value) => SetMethod.Invoke(map, [key, value]);
        public bool Remove(long key) => (bool)RemoveMethod.Invoke(map, [key])!;
        public int Count => (int)CountProperty.GetValue(map)!;
    }

    [Theory]
    [InlineData(1, 40)]     // stays small: long probe runs that wrap around the end of the table
    [InlineData(2, 3000)]   // grows several times while pairs come and go
    public void Adds_replacements_and_removals_match_a_dictionary(int seed, int keyRange)
    {
        var rng = new Random(seed);
        var map = new Map();
        var reference = new Dictionary<long, int>();
        for (var op = 0; op < 6000; op++)
        {
            // Pair keys as the physics makes them: low id in the high half, never 0.
            int a = rng.Next(1, keyRange), b = rng.Next(a + 1, keyRange + 1);
            // Ids 1 and 2 give 0x100000002. As b is always drawn above a, a pair has just one key.
            var key = ((long)a << 32) | (uint)b;
            // Two of three operations store a value, so the map fills up. With ids up to 40 there
            // are only 780 keys, and many calls replace a value or remove a key that is absent.
            switch (rng.Next(3))
            {
                case 0:
                case 1:
                    var value = rng.Next(1000);
                    map.Set(key, value);
                    reference[key] = value;
                    break;
                default:
                    Assert.Equal(reference.Remove(key), map.Remove(key));
                    break;
            }
            // The full comparison runs 120 times in 6000 operations, the first after operation 0.
            if (op % 50 != 0) continue;
            // Equal counts, together with finding each reference key, also rule out leftover
            // entries.
            Assert.Equal(reference.Count, map.Count);
            foreach (var (k, v) in reference)
            {
                Assert.True(map.TryGetValue(k, out var found), $"key {k:X} lost after {op} operations");
                Assert.Equal(v, found);
            }
        }
        // The low id stays below keyRange, so this key was never stored and the lookup must end
        // without a match.
        Assert.False(map.TryGetValue(((long)keyRange << 32) | (uint)(keyRange + 5), out _));
    }
}
