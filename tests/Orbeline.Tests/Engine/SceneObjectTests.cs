/*
 * Checks the object tree: active state, placement, lookup by name, path or tag, and destruction.
 * Most of it acts on objects directly and looks at the result at once, since these changes take
 * effect inside the call and need no frame. Tests of lookup in a scene use a loaded rig, while
 * those of Transform alone build a loose tree. The order in which objects are created matters
 * where several share a name.
 */
using Orbeline.Engine;

namespace Orbeline.Tests.Engine;

public sealed class SceneObjectTests
{
    [Fact]
    public void An_object_is_active_in_the_hierarchy_only_when_every_ancestor_is()
    {
        var rig = new EngineRig().Load();
        var root = rig.scene.Create("Root");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(mid.transform);

        mid.SetActive(false);
        // The object's own switch is untouched by its parent's, while the state in the hierarchy
        // combines the two.
        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        leaf.SetActive(false);
        mid.SetActive(true);
        // The parent is on again, but the leaf's own switch was turned off meanwhile and still
        // counts.
        Assert.False(leaf.activeInHierarchy);
        leaf.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        Assert.Equal("Root/Mid/Leaf", leaf.path);
    }

    [Fact]
    public void World_placement_composes_position_rotation_and_scale_up_the_tree()
    {
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(1, 2, 3);
        parent.transform.localRotation = Quaternion.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        child.transform.localRotation = Quaternion.Euler(30, 0, 0);
        child.transform.localScale = new Vector3(1, 3, 0.5f);

        // One unit north in a parent turned to face east, at scale 2: two units east of it.
        MathTests.Near(new Vector3(3, 2, 3), child.transform.position);
        MathTests.NearAngles(new Vector3(30, 90, 0), child.transform.eulerAngles);
        // Scales multiply axis by axis: 2 × 1, 2 × 3 and 2 × 0.5.
        MathTests.Near(new Vector3(2, 6, 1), child.transform.lossyScale);
        // The child is pitched 30° down, so it looks along (0, -0.5, 0.866) in the parent's space.
        // The parent's quarter turn then swings that from north to east.
        MathTests.Near(new Vector3(0.8660254f, -0.5f, 0), child.transform.forward);

        child.transform.position = new Vector3(1, 2, 7);
        // The new place is 4 units north of the parent. North is the left of a parent facing east,
        // and its scale of 2 halves the distance, which gives -2 on x.
        MathTests.Near(new Vector3(-2, 0, 0), child.transform.localPosition);
        child.transform.rotation = Quaternion.Euler(0, 90, 0);
        // The child now has the parent's own world rotation, so nothing is left over locally.
        MathTests.Near(Vector3.zero, child.transform.localEulerAngles);

        // Re-parenting keeping the world placement.
        var other = new GameObject("Other");
        other.transform.localPosition = new Vector3(-5, 0, 0);
        // The local values have to be worked out again against the new parent, which has another
        // position, rotation and scale. Position and rotation in the world must come out as
        // before.
        child.transform.SetParent(other.transform, worldPositionStays: true);
        MathTests.Near(new Vector3(1, 2, 7), child.transform.position);
        MathTests.NearAngles(new Vector3(0, 90, 0), child.transform.eulerAngles);
    }

    [Theory]
    [InlineData("A", "A")]
    [InlineData("A/B", "B")]
    [InlineData("A/B/C", "C")]
    [InlineData("B", null)]
    [InlineData("A/C", null)]
    [InlineData("A/", null)]
    [InlineData("", null)]
    [InlineData("A/B/C/D", null)]
    public void Transform_Find_follows_a_path_of_child_names(string path, string? expected)
    {
        var top = new GameObject("Top");
        var a = new GameObject("A");
        a.transform.SetParent(top.transform);
        var b = new GameObject("B");
        b.transform.SetParent(a.transform);
        var c = new GameObject("C");
        c.transform.SetParent(b.transform);
        // The path starts below the object searched from and goes down one child per name. "B"
        // fails because it is a grandchild, and "A/C" because it leaves out a level.
        Assert.Equal(expected, top.transform.Find(path)?.gameObject.name);
    }

    /// <summary>Top holds the layer "Dialogs" (holding "Box/Ok") and a plain "Panel" (holding "Hidden").</summary>
    [Theory]
    [InlineData("Dialogs/Box/Ok", "Ok")]
    [InlineData("Box/Ok", "Ok")]         // the layer's name may be left out
    [InlineData("Box", "Box")]
    [InlineData("Hidden", null)]         // a plain node's may not
    [InlineData("Panel/Hidden", "Hidden")]
    public void Transform_Find_looks_through_layer_nodes_only(string path, string? expected)
    {
        var top = new GameObject("Top");
        // The flag makes the node one that a search sees through. Panel has no flag, so its child
        // is reached by the full path alone.
        var layer = new GameObject("Dialogs") { isLayer = true };
        layer.transform.SetParent(top.transform);
        var box = new GameObject("Box");
        box.transform.SetParent(layer.transform);
        new GameObject("Ok").transform.SetParent(box.transform);
        var panel = new GameObject("Panel");
        panel.transform.SetParent(top.transform);
        new GameObject("Hidden").transform.SetParent(panel.transform);
        // "Box/Ok" is not under Top directly: the search has to enter Dialogs to find Box, and
        // then follow the rest of the path from there.
        Assert.Equal(expected, top.transform.Find(path)?.gameObject.name);
    }

    [Fact]
    public void Scene_find_by_name_and_by_tag_see_only_active_objects()
    {
        var rig = new EngineRig().Load();
        var panel = rig.scene.Create("Panel");
        // Made before the active box of the same name and tag, so a search that failed to skip
        // hidden objects would return this one first.
        var hiddenBox = new GameObject("Box", "marker");
        hiddenBox.transform.SetParent(panel.transform);
        hiddenBox.SetActive(false);
        var other = rig.scene.Create("Other");
        var shownBox = new GameObject("Box", "marker");
        shownBox.transform.SetParent(other.transform);

        Assert.Same(shownBox, rig.scene.Find("Box"));
        Assert.Same(shownBox, rig.scene.FindWithTag("marker"));
        Assert.Same(hiddenBox, rig.scene.FindIncludingInactive("Box"));
        // A path finds an object even when it is hidden, unlike a bare name.
        Assert.Same(hiddenBox, rig.scene.Find("Panel/Box"));
        Assert.Same(shownBox, rig.scene.Find("Other/Box"));

        shownBox.SetActive(false);
        Assert.Null(rig.scene.Find("Box"));
        Assert.Null(rig.scene.FindWithTag("marker"));
        var all = new List<GameObject>();
        // Both tagged boxes are hidden by now, so the list must stay empty.
        rig.scene.FindAllWithTag("marker", all);
        Assert.Empty(all);
    }

    [Fact]
    public void Destroy_removes_the_children_and_runs_their_hidden_and_destroyed_handlers_once()
    {
        var journal = new List<string>();
        var rig = new EngineRig(scene =>
        {
            var parent = scene.Create("Parent");
            parent.AddComponent(new Recorder(journal, "P"));
            var child = new GameObject("Child");
            child.transform.SetParent(parent.transform);
            child.AddComponent(new Recorder(journal, "C"));
            var sleeper = new GameObject("Sleeper");
            sleeper.transform.SetParent(parent.transform);
            sleeper.AddComponent(new Recorder(journal, "S"));
            // Switched off while the scene is being built, so its label must not show up among the
            // handlers run by the destruction below.
            sleeper.SetActive(false);
        }).Load();
        rig.driver.Frames(1);
        var parent = rig.scene.Find("Parent")!;
        var child = rig.scene.Find("Child")!;
        // Drops the entries of waking, starting and the first frame, so that just those of the
        // destruction are compared.
        journal.Clear();

        GameObject.Destroy(parent);
        // Destroying the parent again, or the child that went with it, must do nothing: a second
        // run of the handlers would show in the journal.
        GameObject.Destroy(parent);
        GameObject.Destroy(child);

        // Hidden handlers run from the parent down and destroyed handlers from the child up, so a
        // parent's OnDestroy runs after its child's. No frame has run, so all this happened inside
        // the first call.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy" }, journal);
        Assert.True(child.isDestroyed);
        Assert.False(child.activeInHierarchy);
        Assert.Empty(rig.scene.rootObjects);
        Assert.Null(rig.scene.FindIncludingInactive("Child"));
        // Later frames must not run a handler again for the destroyed objects, so the count stays
        // at four.
        rig.driver.Frames(2);
        Assert.Equal(4, journal.Count);
    }
}
