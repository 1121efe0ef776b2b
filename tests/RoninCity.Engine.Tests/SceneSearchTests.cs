/*
 * Checks the scene searches against walks written out in the test itself, which read the graph
 * directly and so cannot go stale. The main theory builds one small scene, asks each kind of
 * search once so that answers are kept, makes a single change, then compares new answers with the
 * walks, order included. Two further tests cover what callers can rely on: results are appended to
 * the caller's own list, and a search repeated after a change in another runtime allocates
 * nothing. The small helpers turn results into names so that lists compare by content.
 */
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>
/// Searches by name, tag and component type keep their answers between changes: after any change to the graph's shape the
/// next search answers as a fresh walk of the scene would, in the same order.
/// </summary>
public class SceneSearchTests
{
    /// <summary>
    /// Empty on purpose: as the type is private to these tests, a component search for it can only
    /// find what a test placed.
    /// </summary>
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Each value is one change to make between two rounds of searches. None has no arm in the
    /// switch below and checks that a repeated search with nothing changed still agrees with the
    /// walk.
    /// </summary>
    public enum Change
    {
        None, TaggedOneSwitchedOff, ParentSwitchedOff, ParentSwitchedBackOn, Retagged, Untagged, Destroyed, MarkerRemoved,
        MarkerAdded, NewTaggedObject, MovedUnderInactiveParent, MovedToRoot, MadeToSurvive, NewScene, Renamed, NamedOneSwitchedOff,
    }

    /// <summary>
    /// Built from the enum, so a new value becomes a test case by itself; without an arm in the
    /// switch it would only repeat the None case.
    /// </summary>
    public static TheoryData<Change> Changes()
    {
        var data = new TheoryData<Change>();
        foreach (var c in Enum.GetValues<Change>()) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_a_search_answers_as_a_fresh_walk_of_the_scene_does(Change change)
    {
        var rig = new TestRig();
        var street = rig.Make("Street");
        var shed = rig.Make("Shed");
        // Switched off before anything is asked, so that moving an object under it later hides
        // that object while its own ActiveSelf stays true.
        shed.SetActive(false);
        var thugs = new SceneObject[4];
        for (int i = 0; i < thugs.Length; i++)
        {
            // Thug0 and Thug1 go under Street, Thug2 and Thug3 become roots, so both nested and
            // top-level objects are in play.
            thugs[i] = rig.Make("Thug" + i, i < 2 ? street.Transform : null);
            thugs[i].Tag = "Enemy";
            thugs[i].AddComponent<Marker>();
        }
        // This case needs its parent off before the first searches: the kept answers then lack
        // Thug0 and Thug1, and switching Street on must bring them back.
        if (change == Change.ParentSwitchedBackOn) street.SetActive(false);
        // Asked once before the change, so a kept answer is there to go stale.
        Names(rig, "Enemy");
        rig.Rt.Scenes.Find("Thug1");
        rig.Rt.Scenes.Find("Street/Thug1");
        Markers(rig, includeInactive: false);
        Markers(rig, includeInactive: true);

        switch (change)
        {
            case Change.TaggedOneSwitchedOff: thugs[2].SetActive(false); break;
            case Change.ParentSwitchedOff: street.SetActive(false); break;
            case Change.ParentSwitchedBackOn: street.SetActive(true); break;
            case Change.Retagged: thugs[3].Tag = "Player"; break;
            case Change.Untagged: thugs[0].Tag = "Untagged"; break;
            // The step lets a frame pass after the destroy call before the answers are compared;
            // the marker removal below does the same.
            case Change.Destroyed: thugs[1].Destroy(); rig.Step(); break;
            case Change.MarkerRemoved: Component.Destroy(thugs[2].GetComponent<Marker>()); rig.Step(); break;
            case Change.MarkerAdded: street.AddComponent<Marker>(); break;
            // Two changes in one: the object joins Street untagged and only then gets its tag, so
            // the answer has to reflect the second change as well.
            case Change.NewTaggedObject: rig.Make("Thug4", street.Transform).Tag = "Enemy"; break;
            case Change.MovedUnderInactiveParent: thugs[3].Transform.SetParent(shed.Transform, false); break;
            case Change.MovedToRoot: thugs[0].Transform.SetParent(null, false); break;
            case Change.MadeToSurvive: thugs[2].SurviveSceneLoads(); break;
            case Change.NewScene: rig.Rt.Scenes.NewScene(2); break;
            // The name moves from a child of Street to a root: Find("Thug1") must now give the
            // former Thug3, while the path "Street/Thug1" must give nothing.
            case Change.Renamed: thugs[1].Name = "Thug9"; thugs[3].Name = "Thug1"; break;
            case Change.NamedOneSwitchedOff: thugs[1].SetActive(false); break;
        }

        Assert.Equal(WalkTagged(rig, "Enemy"), Names(rig, "Enemy"));
        // The single search must agree with the head of the full walk; when nothing carries the
        // tag both sides are null.
        Assert.Equal(WalkTagged(rig, "Enemy").FirstOrDefault(), rig.Rt.Scenes.FindWithTag("Enemy")?.Name);
        Assert.Equal(WalkNamed(rig, "Thug1"), rig.Rt.Scenes.Find("Thug1"));
        // The path's expected answer is built step by step: an active root called Street, then its
        // child. A missing or switched-off Street makes the whole chain null.
        var streetRoot = rig.Rt.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == "Street" && r.ActiveSelf);
        var byPath = streetRoot?.Transform.Find("Thug1")?.SceneObject;
        // The child may exist and still be switched off, as in NamedOneSwitchedOff, and then the
        // search by path must answer null.
        Assert.Equal(byPath is { ActiveInHierarchy: true } ? byPath : null, rig.Rt.Scenes.Find("Street/Thug1"));
        Assert.Equal(WalkMarkers(rig, false), Markers(rig, false));
        Assert.Equal(WalkMarkers(rig, true), Markers(rig, true));
    }

    [Fact]
    public void Callers_get_their_own_lists_appended_to_and_cannot_spoil_the_kept_answer()
    {
        var rig = new TestRig();
        rig.Make("A").Tag = "Enemy";
        var mine = new List<SceneObject> { rig.Make("Already here") };
        // The list already holds an untagged object, which must stay in front: the search adds to
        // the list and does not clear it.
        rig.Rt.Scenes.FindAllWithTag("Enemy", mine);
        Assert.Equal(["Already here", "A"], mine.Select(o => o.Name));
        // If the caller's list were itself the kept answer, emptying it here would make the next
        // search come back without "A".
        mine.Clear();
        var again = new List<SceneObject>();
        rig.Rt.Scenes.FindAllWithTag("Enemy", again);
        Assert.Equal(["A"], again.Select(o => o.Name));
    }

    private static List<string> Names(TestRig rig, string tag)
    {
        var list = new List<SceneObject>();
        rig.Rt.Scenes.FindAllWithTag(tag, list);
        return list.Select(o => o.Name).ToList();
    }

    private static List<string> Markers(TestRig rig, bool includeInactive)
    {
        var list = new List<Marker>();
        rig.Rt.Scenes.FindAll(list, includeInactive);
        return list.Select(m => m.SceneObject.Name).ToList();
    }

    // What a search must answer: the live scenes walked depth first, the loaded scene before the surviving one.
    private static List<string> WalkTagged(TestRig rig, string tag)
    {
        var names = new List<string>();
        void Walk(SceneObject o)
        {
            // Stopping at a switched-off object skips everything below it too, so testing
            // ActiveSelf at each level amounts to being active in the hierarchy.
            if (!o.ActiveSelf || o.IsDestroyed) return;
            if (o.Tag == tag) names.Add(o.Name);
            foreach (var c in o.Transform.Children) Walk(c.SceneObject);
        }
        foreach (var r in rig.Rt.Scenes.ActiveScene.Roots) Walk(r);
        foreach (var r in rig.Rt.Scenes.PersistentScene.Roots) Walk(r);
        return names;
    }

    private static SceneObject? WalkNamed(TestRig rig, string name)
    {
        // Tests an object before its children and returns at the first hit, so with duplicate
        // names the earliest in walk order wins.
        SceneObject? Walk(SceneObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed) return null;
            if (o.Name == name) return o;
            foreach (var c in o.Transform.Children) if (Walk(c.SceneObject) is { } hit) return hit;
            return null;
        }
        foreach (var r in rig.Rt.Scenes.ActiveScene.Roots) if (Walk(r) is { } hit) return hit;
        foreach (var r in rig.Rt.Scenes.PersistentScene.Roots) if (Walk(r) is { } hit) return hit;
        return null;
    }

    private static List<string> WalkMarkers(TestRig rig, bool includeInactive)
    {
        var names = new List<string>();
        void Walk(SceneObject o)
        {
            // With includeInactive the walk goes on through switched-off objects and their
            // children; without it the whole branch is left out.
            if (!includeInactive && !o.ActiveSelf) return;
            // One entry per live marker, not per object: two markers on the same object would list
            // its name twice.
            foreach (var c in o.Components)
                if (c is Marker && !c.IsDestroyed) names.Add(o.Name);
            foreach (var c in o.Transform.Children) Walk(c.SceneObject);
        }
        foreach (var r in rig.Rt.Scenes.ActiveScene.Roots) Walk(r);
        foreach (var r in rig.Rt.Scenes.PersistentScene.Roots) Walk(r);
        return names;
    }

    public enum Search { Components, ComponentsWithInactive, First, Name, Path, Tag }

    // The kept answers drop whenever any scene's shape changes, another runtime's too (tests side by side, a level
    // loading in the background), so the walk that refills them runs in frames and must allocate nothing.
    [Theory]
    [InlineData(Search.Components)]
    [InlineData(Search.ComponentsWithInactive)]
    [InlineData(Search.First)]
    [InlineData(Search.Name)]
    [InlineData(Search.Path)]
    [InlineData(Search.Tag)]
    public void A_search_after_a_change_anywhere_walks_again_without_allocating(Search search)
    {
        var rig = new TestRig();
        // A second runtime whose changes touch nothing in the searched scene, so the expected
        // results stay the same while the kept answers are dropped.
        var other = new TestRig();
        var street = rig.Make("Street");
        for (int i = 0; i < 4; i++)
        {
            var thug = rig.Make("Thug" + i, i < 2 ? street.Transform : null);
            thug.Tag = "Enemy";
            thug.AddComponent<Marker>();
        }
        // Room for 16 where at most 4 results arrive, so the lists never grow and cannot
        // themselves add to the measured allocation.
        var markers = new List<Marker>(16);
        var tagged = new List<SceneObject>(16);
        var elsewhere = other.Make("Elsewhere");
        void Ask()
        {
            markers.Clear();
            tagged.Clear();
            switch (search)
            {
                case Search.Components: rig.Rt.Scenes.FindAll(markers); break;
                case Search.ComponentsWithInactive: rig.Rt.Scenes.FindAll(markers, includeInactive: true); break;
                case Search.First: Assert.NotNull(rig.Rt.Scenes.FindFirst<Marker>()); break;
                case Search.Name: Assert.NotNull(rig.Rt.Scenes.Find("Thug3")); break;
                case Search.Path: Assert.NotNull(rig.Rt.Scenes.Find("Street/Thug1")); break;
                case Search.Tag: rig.Rt.Scenes.FindAllWithTag("Enemy", tagged); break;
            }
        }
        // Warm-up: first-time costs such as compiling methods and growing buffers fall here,
        // outside the measurement. The last round, i = 19, leaves the object off, so the measured
        // loop's first SetActive(true) is a real change and so is each one after it.
        for (int i = 0; i < 20; i++) { elsewhere.SetActive(i % 2 == 0); Ask(); }

        // Counted for this thread only, so tests running on other threads do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { elsewhere.SetActive(i % 2 == 0); Ask(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing by finding nothing. All four thugs are active, so both component
        // searches give 4; the other searches leave this list empty.
        Assert.Equal(search switch { Search.Components or Search.ComponentsWithInactive => 4, _ => 0 }, markers.Count);
        Assert.Equal(search == Search.Tag ? 4 : 0, tagged.Count);
    }
}
