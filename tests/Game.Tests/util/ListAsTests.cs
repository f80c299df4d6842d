/*
 * Reads a List<IShape> through ListAs as Squares and checks order, count and index against the
 * live list, so an item added later shows through the view. A second test holds a foreach over the
 * view to zero heap bytes.
 */
namespace Game.Tests.util;

/// <summary>A lower folder's list of an interface read back in the implementing type, without a copy.</summary>
public sealed class ListAsTests
{
    interface IShape { }
    sealed class Square(int side) : IShape { public int Side => side; }

    [Fact]
    public void Reads_the_items_in_order_in_the_derived_type_and_follows_the_list()
    {
        var items = new List<IShape> { new Square(1), new Square(2) };
        var view = new ListAs<IShape, Square>(items);
        Assert.Equal([1, 2], view.Select(s => s.Side));
        items.Add(new Square(3));
        Assert.Equal((3, 3), (view.Count, view[2].Side));
    }

    [Fact]
    public void Enumerating_allocates_nothing()
    {
        var view = new ListAs<IShape, Square>(new List<IShape> { new Square(1), new Square(2) });
        static int Sum(ListAs<IShape, Square> v)
        {
            var sum = 0;
            foreach (var s in v) sum += s.Side;
            return sum;
        }
        // This unmeasured pass takes one-time costs such as JIT compilation, so they don't count
        // against the measured one.
        Sum(view);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = Sum(view);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, total);
    }
}
