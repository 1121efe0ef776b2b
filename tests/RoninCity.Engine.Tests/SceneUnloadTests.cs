using System.Collections;
using System.Runtime.CompilerServices;
using RoninCity.Engine;

namespace RoninCity.Engine.Tests;

/// <summary>
/// A scene that is left must leave nothing behind: no component still registered or updating, no sequence of a
/// removed object, nothing that keeps the scene reachable. The level scene here is small but has the traps the real
/// levels had: handlers that, while the scene goes, switch things back on, add components or spawn objects.
/// </summary>
public class SceneUnloadTests
{
    public enum Trap
    {
        None,
        ShowsHiddenPanel,     // a hold's OnDisable shows the controls it hid (the level's in-game buttons)
        EnablesButton,        // ... switches a disabled button (and its neighbour) back on
        AddsComponent,        // ... adds a component to its own dying object
        SpawnsChild,          // ... spawns a copy of a template under an object already torn down
        SpawnsRoot,           // ... spawns a new root object in the scene being left (an effect as something dies)
        PlaysSound,           // ... plays a sound, queued with its source
    }

    /// <summary>The calls every probe made; a class of its own, so that copies of a template share it (a list would be copied).</summary>
    private sealed class CallLog
    {
        public readonly List<string> Lines = new();
        public int Count(string call) => Lines.Count(l => l == call);
    }

    /// <summary>Counts its enables, disables and updates into the shared log.</summary>
    private sealed class UnloadProbe : Behaviour
    {
        public CallLog Calls = null!;
        private void OnEnable() => Calls.Lines.Add("on");
        private void OnDisable() => Calls.Lines.Add("off");
        private void Update() => Calls.Lines.Add("update");
    }

    /// <summary>Sets its trap off when it is switched off, as the scene goes.</summary>
    private sealed class UnloadHold : Behaviour
    {
        public Trap trap;
        public SceneObject controls = null!;
        public Button spare = null!;
        public UnloadProbe spareProbe = null!;
        public SceneObject template = null!;
        public CallLog Calls = null!;

        private void OnDisable()
        {
            switch (trap)
            {
                case Trap.ShowsHiddenPanel: controls.SetActive(true); break;
                case Trap.EnablesButton:
                    spare.enabled = true;
                    spareProbe.enabled = true;
                    break;
                case Trap.AddsComponent: SceneObject.AddComponent<UnloadProbe>().Calls = Calls; break;
                case Trap.SpawnsChild: Instantiate(template, spare.Transform); break;
                case Trap.SpawnsRoot:
                    var fx = SceneObject.Scene!.CreateObject("Effect");
                    fx.AddComponent<UnloadProbe>().Calls = Calls;
                    fx.AddComponent<Camera>();
                    break;
                case Trap.PlaysSound: GetComponent<AudioSource>()!.PlayOneShot(Runtime.Audio.Clip("hit")); break;
            }
        }
    }


    // Scene 1: one root "Hud" (a canvas) over hidden controls (a button, a camera and a light), a disabled spare
    // button and last "Screens" with the hold: children go in that order, so the controls and the spare are
    // passed over (off already) before the hold lets go. Scene 2 is empty.
    private static Runtime Rig(Trap[] traps, CallLog calls)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        var template = new SceneObject("Bit");
        template.AddComponent<UnloadProbe>().Calls = calls;
        rt.Scenes.Source = new CodeSceneSource(3, (index, scene) =>
        {
            if (index != 1) return;
            var hud = scene.CreateObject("Hud");
            hud.AddComponent<Canvas>();
            var controls = scene.CreateObject("Controls", hud.Transform);
            var pause = scene.CreateObject("Pause", controls.Transform);
            pause.AddComponent<Button>();
            pause.AddComponent<UnloadProbe>().Calls = calls;
            pause.AddComponent<Camera>();
            pause.AddComponent<Light>();
            var spareObject = scene.CreateObject("Spare", hud.Transform);
            var spare = spareObject.AddComponent<Button>();
            var spareProbe = spareObject.AddComponent<UnloadProbe>();
            spareProbe.Calls = calls;
            spare.enabled = spareProbe.enabled = false;
            controls.SetActive(false);
            var screens = scene.CreateObject("Screens", hud.Transform);
            screens.AddComponent<AudioSource>();
            foreach (var trap in traps)
            {
                var hold = screens.AddComponent<UnloadHold>();
                hold.trap = trap;
                hold.controls = controls;
                hold.spare = spare;
                hold.spareProbe = spareProbe;
                hold.template = template;
                hold.Calls = calls;
            }
        });
        Assert.True(rt.Scenes.LoadNow(1));
        rt.Run(3);
        return rt;
    }

    [Theory]
    [InlineData(Trap.None)]
    [InlineData(Trap.ShowsHiddenPanel)]
    [InlineData(Trap.EnablesButton)]
    [InlineData(Trap.AddsComponent)]
    [InlineData(Trap.SpawnsChild)]
    [InlineData(Trap.SpawnsRoot)]
    public void Leaving_a_scene_leaves_nothing_registered_or_running_whatever_its_handlers_switch_on(Trap trap)
    {
        var calls = new CallLog();
        var rt = Rig([trap], calls);
        Assert.True(rt.Scenes.LoadNow(2));
        rt.Run(3);
        int seen = calls.Lines.Count;
        rt.Run(3);

        Assert.Equal(seen, calls.Lines.Count);   // nothing of the left scene updates any more
        Assert.Equal(calls.Count("on"), calls.Count("off"));
        Assert.Empty(UISystem.Of(rt).Buttons);
        Assert.Empty(UISystem.Of(rt).Canvases);
        Assert.Empty(rt.CameraList);
        Assert.Empty(rt.LightList);
        Assert.Equal(0, rt.FrameComponentCount);
        Assert.Empty(rt.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_left_scene_is_collected_however_many_times_it_is_loaded()
    {
        var calls = new CallLog();
        var rt = Rig([Trap.ShowsHiddenPanel, Trap.EnablesButton, Trap.AddsComponent, Trap.SpawnsChild, Trap.SpawnsRoot, Trap.PlaysSound], calls);
        var left = new List<WeakReference>();
        for (int i = 0; i < 5; i++) left.Add(LoadAndLeave(rt));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(left, w => Assert.False(w.IsAlive));
        Assert.Empty(rt.Audio.Started);
    }

    // Its own frame, so that no local of the test keeps the scene alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndLeave(Runtime rt)
    {
        Assert.True(rt.Scenes.LoadNow(1));
        rt.Run(2);
        var scene = new WeakReference(rt.Scenes.ActiveScene);
        Assert.True(rt.Scenes.LoadNow(2));
        rt.Run(2);
        return scene;
    }

    /// <summary>Starts work on a sibling (or its parent's component) from its OnDestroy, after that one was torn down.</summary>
    private sealed class LateStarter : Behaviour
    {
        public LateTicker target = null!;
        public bool repeat;
        private void OnDestroy()
        {
            if (repeat) target.InvokeRepeating(nameof(LateTicker.Tick), 0f, 0.02f);
            else target.StartSequence(nameof(LateTicker.Ticking));
        }
    }

    private sealed class LateTicker : Behaviour
    {
        public int ticks;
        public void Tick() => ticks++;
        public IEnumerator Ticking()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Theory]
    // how the object goes, whether the late start is a repeating call, whether it targets the parent's component
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void Work_started_on_a_removed_object_as_it_goes_never_runs(bool sceneUnload, bool repeat, bool onParent)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 }) { ThrowOnCallbackError = true };
        LateTicker? ticker = null;
        rt.Scenes.Source = new CodeSceneSource(3, (index, scene) =>
        {
            if (index != 1) return;
            var root = scene.CreateObject("Root");
            ticker = root.AddComponent<LateTicker>();
            var host = onParent ? scene.CreateObject("Child", root.Transform) : root;
            var late = host.AddComponent<LateStarter>();
            late.target = ticker;
            late.repeat = repeat;
        });
        Assert.True(rt.Scenes.LoadNow(1));
        rt.Run(2);
        if (sceneUnload) Assert.True(rt.Scenes.LoadNow(2));
        else Component.Destroy(ticker!.SceneObject);
        rt.Run(5);

        Assert.Equal(0, ticker!.ticks);
        Assert.Equal(0, rt.Sequences.RunningCount);
        Assert.False(rt.Sequences.IsInvoking(ticker, nameof(LateTicker.Tick)));
    }
}
