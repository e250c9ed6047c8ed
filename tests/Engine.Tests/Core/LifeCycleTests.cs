/*
 * Checks how scene objects and their components are created, activated, ticked, found, copied,
 * destroyed and carried across scene loads. Each test makes its own host, builds a scene in Run
 * and steps frames where it needs them. Probe components write labelled entries to the static
 * Probe.Journal and count their ticks, so order is checked by comparing the journal with a full
 * list.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LifeCycleTests
{
    private static StepByStepHost NewHost() => new();

    [Fact]
    public void CallsArriveInLifeCycleOrder()
    {
        using var host = NewHost();
        SceneObject? obj = null;
        host.Run(s => { obj = s.CreateObject("A"); obj.AddComponent<Probe>().Label = "a"; });
        // Creation and activation happen within Run; the first-frame and tick calls wait for a
        // frame.
        Assert.Equal(new[] { "a:created", "a:active" }, Probe.Journal);
        host.Frames(2);
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        obj!.SetActive(false);
        obj.Destroy();
        // Compares the whole list, so an extra or missing call fails just as a swapped one does.
        // Destroying the object after it was switched off adds no second "inactive" entry.
        Assert.Equal(new[] { "a:created", "a:active", "a:first", "a:tick", "a:late", "a:tick", "a:paused", "a:resumed", "a:inactive", "a:destroyed" }, Probe.Journal);
    }

    [Fact]
    public void HierarchyFlagFollowsAncestorsAndInactiveChildrenAreNotCreated()
    {
        using var host = NewHost();
        SceneObject parent = null!, child = null!;
        host.Run(s =>
        {
            parent = s.CreateObject("P");
            child = s.CreateObject("C", parent);
            child.AddComponent<Probe>().Label = "c";
            // Switched off while the scene is still being built, so the child's component gets no
            // calls until the parent is switched on below.
            parent.SetActive(false);
        });
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and stays true; ActiveInHierarchy also needs its
        // ancestors to be active.
        Assert.True(child.ActiveSelf);
        Assert.Empty(Probe.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:active" }, Probe.Journal);
        Assert.Equal("/P/C", child.Path);
    }

    [Fact]
    public void DestroyedReferencesCountAsAbsent()
    {
        using var host = NewHost();
        SceneObject o = null!;
        host.Run(s => o = s.CreateObject("X"));
        var p = o.AddComponent<Probe>();
        Assert.True(o.Alive() && p.Alive());
        // Destroying the object takes its components along. The variables still hold references
        // that are not null, so code has to ask Alive() and not compare with null.
        o.Destroy();
        Assert.False(o.Alive());
        Assert.False(p.Alive());
        Assert.Null(SceneObject.Find("X"));
        SceneObject? none = null;
        // Works on a null reference because Alive is an extension method.
        Assert.False(none.Alive());
    }

    [Fact]
    public void FaultInOneHandlerIsLoggedAndTheFrameGoesOn()
    {
        using var host = NewHost();
        var errors = new List<string>();
        // A named local function lets the finally block remove the same handler, even when an
        // assertion fails.
        void OnLine(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.LineWritten += OnLine;
        try
        {
            Probe p = null!;
            host.Run(s =>
            {
                s.CreateObject("Bad").AddComponent<Faulty>();
                p = s.CreateObject("Good").AddComponent<Probe>();
            });
            host.Frames(3);
            // Three frames must give three ticks although Faulty is in the same scene; the log
            // line has to carry both the object's path and the exception's text.
            Assert.Equal(3, p.Ticks);
            Assert.Contains(errors, e => e.Contains("/Bad") && e.Contains("boom"));
        }
        finally { Log.LineWritten -= OnLine; }
    }

    [Fact]
    public void FindsByNamePathTagAndType()
    {
        using var host = NewHost();
        host.Run(s =>
        {
            var canvas = s.CreateObject("Canvas");
            var panel = s.CreateObject("CompletePanel", canvas);
            panel.Tag = "Panel";
            panel.AddComponent<Probe>();
            var hidden = s.CreateObject("Hidden", canvas);
            hidden.SetActive(false);
        });
        Assert.NotNull(SceneObject.Find("/Canvas/CompletePanel"));
        Assert.NotNull(SceneObject.Find("CompletePanel"));
        // The object exists but is inactive, and Find passes over inactive objects.
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Equal("CompletePanel", SceneObject.FindWithTag("Panel")!.Name);
        Assert.NotNull(SceneObject.FindComponent<Probe>());
    }

    [Theory]
    [InlineData("Torso/Arm", "Arm")]
    [InlineData("/Torso//Arm/", "Arm")] // empty segments are skipped
    [InlineData("Torso", "Torso")]
    [InlineData("", "Hips")]            // the object itself
    [InlineData("Arm", null)]           // a child path, not a search of the subtree
    [InlineData("Torso/Leg", null)]
    [InlineData("Torso/Arm/Hand", null)]
    public void FindChildFollowsARelativePath(string path, string? found)
    {
        using var host = NewHost();
        SceneObject hips = null!;
        host.Run(s =>
        {
            hips = s.CreateObject("Hips");
            var torso = s.CreateObject("Torso", hips);
            s.CreateObject("Arm", torso);
            s.CreateObject("Armature", torso);
        });
        // A path that leads nowhere returns null, which ?. carries through to compare with the
        // null rows.
        Assert.Equal(found, hips.FindChild(path)?.Name);
    }

    [Fact]
    public void InstantiateCopiesSettingsAndRepointsInnerReferences()
    {
        using var host = NewHost();
        SceneObject template = null!, outside = null!;
        host.Run(s =>
        {
            outside = s.CreateObject("Outside");
            template = s.CreateObject("Door");
            var leaf = s.CreateObject("Leaf", template);
            var h = template.AddComponent<Holder>();
            // Many mixes a reference inside the template with one outside it: in the copy the
            // first must point to the copied leaf, while the second stays on the same object.
            // Numbers must become a list of its own, or a change to the copy would reach the
            // template.
            h.Target = leaf; h.Many = new[] { leaf, outside }; h.Speed = 7; h.Numbers.Add(3);
            // The copy takes over this flag, so a caller has to activate it after Instantiate.
            template.SetActive(false);
        });
        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), MathEx.Euler(0, 90, 0));
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(7f, ch.Speed);
        Assert.Same(copy.FindChild("Leaf"), ch.Target);
        Assert.Same(copy.FindChild("Leaf"), ch.Many[0]);
        Assert.Same(outside, ch.Many[1]);
        Assert.NotSame(template.GetComponent<Holder>()!.Numbers, ch.Numbers);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.False(copy.ActiveSelf); // the template's own flag
    }

    [Fact]
    public void KeptObjectsSurviveSceneLoads()
    {
        using var host = NewHost();
        host.Runtime.Scenes.List.Add("One", s => s.CreateObject("Service").KeepAcrossLoads());
        host.Runtime.Scenes.List.Add("Two", s => s.CreateObject("Other"));
        // Scenes are loaded by their place in the list, in the order they were added. LoadNow is
        // used to start the first at once, while Load is followed by a frame before the result is
        // checked.
        host.Runtime.Scenes.LoadNow(0);
        host.Runtime.Scenes.Load(1);
        host.Frame();
        Assert.Equal("Two", host.Runtime.Scenes.ActiveName);
        Assert.NotNull(SceneObject.Find("Service"));
        Assert.NotNull(SceneObject.Find("Other"));
    }
}
