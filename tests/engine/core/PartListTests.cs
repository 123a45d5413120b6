/*
 * Checks that a PartList cut from a shared array behaves as a list of its own. Slices lays three
 * lists side by side in one array, and the tests grow, shrink and read them while watching the
 * neighbouring cells.
 */
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Core;

public class PartListTests
{
    private sealed class Item(string name) { public override string ToString() => name; }

    private static string Show(PartList<Item> list) => string.Join(",", list.AsSpan().ToArray().Select(i => i.ToString()));

    /// <summary>Three slices side by side in one shared array, as a copy's objects hold their parts: [a b] [c d e f g h] [i].</summary>
    private static (Item[] shared, PartList<Item> left, PartList<Item> middle, PartList<Item> right) Slices()
    {
        // Nine items fill cells 1 to 9 and cell 0 stays null. The slices take cells 1-2, 3-8 and
        // 9, with no spare room between them.
        var shared = new Item[10];
        var names = "a b c d e f g h i".Split(' ');
        for (int i = 0; i < names.Length; i++) shared[i + 1] = new Item(names[i]);
        return (shared, PartList<Item>.Slice(shared, 1, 2), PartList<Item>.Slice(shared, 3, 6), PartList<Item>.Slice(shared, 9, 1));
    }

    [Fact]
    public void A_slice_that_grows_or_shrinks_takes_an_array_of_its_own_and_leaves_its_neighbours_as_they_were()
    {
        var (shared, left, middle, right) = Slices();
        // A shallow copy, so the later comparison checks cell by cell that the same items are
        // still in place.
        var before = (Item[])shared.Clone();

        // Growing in place would overwrite cell 9, which is right's "i"; likewise left's first Add
        // would land on "c" in cell 3.
        middle.Add(new Item("x"));
        Assert.Equal("c,d,e,f,g,h,x", Show(middle));
        left.Add(new Item("y"));
        left.Add(new Item("z"));
        Assert.Equal("a,b,y,z", Show(left));
        Assert.True(right.Remove(right[0]));
        Assert.Equal("", Show(right));

        Assert.Equal(before, shared); // nothing wrote into the shared array
        var (_, _, m2, r2) = Slices();
        Assert.False(m2.Remove(shared[9])); // a neighbour's item is not this slice's to remove
        Assert.False(m2.Remove(shared[2]));
        Assert.Equal("c,d,e,f,g,h", Show(m2));
        Assert.True(m2.Remove(m2[2]));
        Assert.Equal("c,d,f,g,h", Show(m2));
        Assert.Equal("i", Show(r2));
        Assert.Equal(before, shared);
    }

    [Fact]
    public void A_slice_reads_only_its_own_cells()
    {
        var (shared, left, middle, right) = Slices();
        Assert.Equal(6, middle.Count);
        Assert.Same(shared[3], middle[0]);
        Assert.Same(shared[8], middle[5]);
        // Index 6 would be cell 9, a real cell of the array but past the slice's six.
        Assert.Throws<ArgumentOutOfRangeException>(() => middle[6]);
        Assert.Equal(-1, left.IndexOf(shared[3]));
        // Indexes count from the slice's start, so cell 9 is 0 here.
        Assert.Equal(0, right.IndexOf(shared[9]));
        // Starting at 0 is refused although both cells exist; 8 with a count of 3 would need cell
        // 10, past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => PartList<Item>.Slice(shared, 0, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PartList<Item>.Slice(shared, 8, 3));
    }
}
