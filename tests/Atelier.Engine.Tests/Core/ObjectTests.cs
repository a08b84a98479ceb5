/*
 * Exercises GameObject and Transform: copying trees, parenting, placement, rotation, sibling order
 * and lookup. Tests build small hierarchies under a TestHost, change something and compare the
 * result, with AssertNear where floating-point arithmetic is involved. Holder exists for the copy
 * tests and the canvas helpers for rectangle placement.
 */
using System.Numerics;
using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.Core;

/// <summary>
/// One field for each case a copy has to tell apart: references into the copied tree, a reference
/// out of it, a list of references, an array of plain values and a single number.
/// </summary>
public sealed class Holder : Behaviour
{
    public GameObject? inside;
    public Holder? sibling;
    public GameObject? outside;
    public List<Transform> parts = new();
    public int[] numbers = { 1, 2 };
    public float speed;
}

public class ObjectTests
{
    [Fact]
    public void A_copy_of_a_live_tree_points_inside_itself_and_keeps_outside_references()
    {
        using var host = new TestHost();
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        root.tag = "Player";
        var child = new GameObject("child", root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var h = root.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        // These references point into the tree being copied, so in the copy they must lead to the
        // copied child and its Holder. The outside object is not part of the tree and stays
        // shared.
        h.inside = child;
        h.sibling = h2;
        h.outside = outside;
        h.parts.Add(child.transform);
        h.speed = 4.5f;

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.transform.Find("child")!.gameObject;
        Assert.NotSame(root, copy);
        Assert.Equal("Player", copy.tag);
        Assert.Same(copiedChild, ch.inside);
        Assert.Same(copiedChild.GetComponent<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        Assert.Same(copiedChild.transform, Assert.Single(ch.parts));
        // The list and the array must be new objects, or a change made through the copy would also
        // alter the source. The list's entry is redirected to the copied child, while the numbers
        // keep their values.
        Assert.NotSame(h.parts, ch.parts);
        Assert.NotSame(h.numbers, ch.numbers);
        Assert.Equal(new[] { 1, 2 }, ch.numbers);
        Assert.Equal(4.5f, ch.speed);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.transform.localPosition);
    }

    [Fact]
    public void A_component_copy_returns_the_same_component_of_the_new_tree()
    {
        using var host = new TestHost();
        var root = new GameObject("root");
        var parent = new GameObject("parent");
        var h = root.AddComponent<Holder>();
        // Passing a component copies the object it sits on and returns the matching component of
        // the copy. The parent given applies to the new object's transform.
        var c = EngineObject.Instantiate(h, parent.transform);
        Assert.NotSame(h, c);
        Assert.Same(parent.transform, c.transform.parent);
    }

    [Fact]
    public void World_placement_is_kept_or_not_when_the_parent_changes()
    {
        using var host = new TestHost();
        var a = new GameObject("a");
        a.transform.position = new Vector3(10, 0, 0);
        a.transform.localScale = new Vector3(2, 2, 2);
        var b = new GameObject("b");
        b.transform.position = new Vector3(1, 1, 1);

        b.transform.SetParent(a.transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 1, 1), b.transform.position);
        // The parent sits at x = 10 with scale 2, so keeping the world place needs a local x of (1
        // - 10) / 2 = -4.5, and (1 - 0) / 2 = 0.5 on the other axes.
        AssertNear(new Vector3(-4.5f, 0.5f, 0.5f), b.transform.localPosition);

        // Detaching with the world place kept makes the local position (1, 1, 1) again. Attaching
        // without keeping it leaves those local numbers alone, and the world place becomes 10 + 1
        // * 2 = 12 and 0 + 1 * 2 = 2.
        b.transform.SetParent(null, true);
        b.transform.SetParent(a.transform, worldPositionStays: false);
        AssertNear(new Vector3(1, 1, 1), b.transform.localPosition);
        AssertNear(new Vector3(12, 2, 2), b.transform.position);
    }


    /// <summary>
    /// Writing an equal value or moving a sibling must leave the version alone, while a change
    /// further up the tree must reach the child. A new parent counts as a change even when the
    /// world placement is kept.
    /// </summary>
    [Theory]
    [InlineData("the same position again", false)]
    [InlineData("the same scale and turn again", false)]
    [InlineData("a sibling moved", false)]
    [InlineData("moved", true)]
    [InlineData("turned", true)]
    [InlineData("scaled", true)]
    [InlineData("the parent moved", true)]
    [InlineData("the grandparent turned", true)]
    [InlineData("another parent, world placement kept", true)]
    [InlineData("another parent, local placement kept", true)]
    [InlineData("the parent's rectangle resized", true)]
    public void The_placement_version_moves_with_every_change_of_the_world_placement_and_only_then(string change, bool moves)
    {
        using var host = new TestHost();
        var grand = new GameObject("grand");
        var parent = new GameObject("parent", grand.transform);
        var child = new GameObject("child", parent.transform).transform;
        var sibling = new GameObject("sibling", parent.transform).transform;
        var other = new GameObject("other");
        var panel = UIFactory.CreateRect("panel", UIFactory.CreateCanvas("canvas").transform, new Vector2(200, 100));
        var corner = UIFactory.CreateRect("corner", panel, new Vector2(10, 10));
        // Anchored to the panel's far corner, so its place depends on the panel's size and
        // resizing the panel has to move it.
        corner.anchorMin = corner.anchorMax = Vector2.One;
        child.localPosition = new Vector3(1, 2, 3);
        child.localScale = new Vector3(2, 2, 2);
        child.localEulerAngles = new Vector3(0, 30, 0);
        Transform watched = change.Contains("rectangle") ? corner : child;
        // Read after the setup, whose own assignments also change the placement. The test compares
        // for difference alone and does not care how far the version moved.
        var before = watched.placementVersion;

        switch (change)
        {
            case "the same position again": child.localPosition = new Vector3(1, 2, 3); break;
            // Each assignment writes back the value already held, so this covers scale and
            // rotation together.
            case "the same scale and turn again": child.localScale = new Vector3(2, 2, 2); child.localRotation = child.localRotation; break;
            case "a sibling moved": sibling.localPosition = new Vector3(5, 0, 0); break;
            case "moved": child.localPosition = new Vector3(1, 2, 4); break;
            case "turned": child.Rotate(new Vector3(0, 1, 0)); break;
            case "scaled": child.localScale = new Vector3(2, 3, 2); break;
            case "the parent moved": parent.transform.position += Vector3.UnitX; break;
            case "the grandparent turned": grand.transform.Rotate(new Vector3(0, 0, 5)); break;
            case "another parent, world placement kept": child.SetParent(other.transform, true); break;
            case "another parent, local placement kept": child.SetParent(other.transform, false); break;
            case "the parent's rectangle resized": panel.sizeDelta += new Vector2(10, 0); break;
        }

        Assert.Equal(moves, watched.placementVersion != before);
    }
    [Fact]
    public void Rotations_turn_plus_z_towards_plus_x_about_y_and_survive_euler_round_trips()
    {
        using var host = new TestHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        AssertNear(new Vector3(1, 0, 0), t.forward);
        // The angles must come back as the same triple, not as another that describes the same
        // turn: 270 may not return as -90. The first angle of 80 comes close to 90, where the
        // split into three angles stops being unique, and the tolerance is looser here.
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(80, 200, 5), new Vector3(0, 0, 270) })
        {
            t.eulerAngles = e;
            AssertNear(e, t.eulerAngles, 0.01f);
        }
        var child = new GameObject("c", t).transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // One unit along the parent's forward axis, which a turn of 90 degrees about y has pointed
        // at +x, so the child lands at world (1, 0, 0).
        child.localPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(1, 0, 0), child.position);
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        using var host = new TestHost();
        var parent = new GameObject("p").transform;
        var a = new GameObject("a", parent).transform;
        var b = new GameObject("b", parent).transform;
        var c = new GameObject("c", parent).transform;
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, parent.Cast<Transform>().Select(t => t.name));
        // The index is the place after the move: from c, a, b, putting a at 2 gives c, b, a and
        // shifts b down to 1.
        a.SetSiblingIndex(2);
        Assert.Equal(new[] { "c", "b", "a" }, parent.Cast<Transform>().Select(t => t.name));
        Assert.Equal(1, b.GetSiblingIndex());
    }

    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects()
    {
        using var host = new TestHost();
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel", root.transform) { tag = "MainCamera" };
        // Shares its tag with the panel, so the tag search has to leave it out for being inactive.
        var hidden = new GameObject("Hidden", root.transform) { tag = "MainCamera" };
        hidden.SetActive(false);
        Assert.Same(panel, GameObject.Find("Panel"));
        Assert.Same(panel, GameObject.Find("Canvas/Panel"));
        Assert.Null(GameObject.Find("Hidden"));
        // Transform.Find looks among the children and does return an inactive one, unlike
        // GameObject.Find.
        Assert.Same(hidden.transform, root.transform.Find("Hidden"));
        Assert.Equal(new[] { panel }, GameObject.FindGameObjectsWithTag("MainCamera"));
    }

    /// <summary>
    /// Compares by the straight-line distance between the two points, with the tolerance itself
    /// still passing. For angles this means 0 and 360 count as far apart. A NaN in the result
    /// fails, since the comparison is then false.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
