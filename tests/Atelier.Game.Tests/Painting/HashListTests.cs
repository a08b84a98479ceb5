/*
 * Pins down HashList, which keeps its members in insertion order in list and their membership in
 * hashSet. Add, Remove and Clear have to change both together, so the tests look at order, count
 * and membership after such changes.
 */
using Atelier.Game.Painting;

namespace Atelier.Game.Tests.Painting;

public class HashListTests
{
    [Fact]
    public void The_same_object_is_kept_once_but_equal_arrays_are_distinct_members()
    {
        var list = new HashList<int[]>();
        var a = new[] { 1, 2 };
        list.Add(a);
        list.Add(a);
        Assert.Equal(1, list.Count);
        // An array has no value equality, so a second array with the same numbers is another
        // member.
        list.Add(new[] { 1, 2 });
        Assert.Equal(2, list.Count);
        Assert.Same(a, list.First());
    }

    [Fact]
    public void Removing_from_the_middle_closes_the_gap_and_keeps_the_order()
    {
        var list = new HashList<string>();
        list.Add("a");
        list.Add("b");
        list.Add("c");
        list.Remove("b");
        // With b gone, c moves from position 2 to 1.
        Assert.Equal("c", list.GetValue(1));
        Assert.Equal("c", list.Last());
        Assert.Equal("a", list.First());
        Assert.Equal(new[] { "a", "c" }, list.ToArray());
        Assert.False(list.Contains("b"));
        // A set promises no order, so its members are sorted first; that matches because this list
        // is alphabetical.
        Assert.Equal(list.list, list.hashSet.OrderBy(s => s));
    }

    [Fact]
    public void Removing_or_finding_a_non_member_changes_nothing_and_finds_nothing()
    {
        var list = new HashList<int[]>();
        var a = new[] { 1 };
        list.Add(a);
        list.Remove(new[] { 1 });
        Assert.Equal(1, list.Count);
        Assert.Null(list.TryGet(new[] { 1 }));
        Assert.Same(a, list.TryGet(a));
    }

    [Fact]
    public void A_cleared_or_removed_element_can_be_added_again()
    {
        var list = new HashList<string>();
        list.Add("a");
        list.Add("b");
        list.Remove("a");
        list.Clear();
        Assert.Equal(0, list.Count);
        list.Add("a");
        list.Add("b");
        Assert.Equal(new[] { "a", "b" }, list.ToArray());
    }

    [Fact]
    public void Positions_outside_the_list_are_caller_errors()
    {
        var list = new HashList<string>();
        // An empty list has no first or last, and with one member position 1 is already outside.
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => list.First());
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => list.Last());
        list.Add("a");
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => list.GetValue(1));
    }
}
