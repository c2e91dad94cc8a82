/*
 * Pins down the engine's rules for scenes and components: when a requested load or removal takes
 * effect, what lookups return for inactive objects, how messages find a method by name, and which
 * components receive a frame's passes. Tests build a small scene through Fixture.Start, advance it
 * with Fixture.Frames, then inspect the scene, the log lines or what the components recorded.
 * Loads through LoadScene and removals are requests carried out at the end of a frame, so many
 * tests look once before that point and once after it. The smaller classes cover the live lists of
 * components by type and the order of passes within a frame.
 */
namespace HarbourFerry.Platform.Tests;

public sealed class EngineSceneTests
{
    // ---- scene loads ----

    [Fact]
    public void ADeferredLoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsPrefsAndTime()
    {
        var log = new List<string>();
        Tracer old = null!;
        string? sceneSeenByLateStep = null;
        var engine = Fixture.Start(scene =>
        {
            old = scene.CreateObject("Keeper", tag: "Player").AddComponent<Tracer>();
            old.Lines = log; old.Id = "old";
            old.OnFrame = t =>
            {
                // Asks for the load once, in the third frame step. The preference is written
                // before the request, so the test can check that it outlives the scene.
                if (t.FrameSteps != 3) return;
                t.Prefs.SetInt("Level Number", 4);
                t.Engine.LoadScene("Next");
            };
            // The late step runs after the request in the same frame and must still see the old
            // scene.
            old.OnLate = t => { if (t.FrameSteps == 3) sceneSeenByLateStep = t.Engine.ActiveScene!.Name; };
        }, name: "First");
        // Registered after the first scene has started but before the frame that asks for it; the
        // name only has to be known by then.
        engine.Scenes.Register("Next", scene => scene.CreateObject("Fresh"));
        var first = engine.ActiveScene!;

        Fixture.Frames(engine, 3);
        // Taken after the switch, so the later comparisons show that the clock and frame count
        // carry on instead of restarting.
        float clock = engine.Time.Time;
        long frames = engine.Time.FrameCount;

        Assert.Equal("First", sceneSeenByLateStep);
        var next = engine.ActiveScene!;
        Assert.NotSame(first, next);
        Assert.Equal("Next", next.Name);
        Assert.Null(next.Find("Keeper"));
        Assert.Null(next.FindWithTag("Player"));
        Assert.NotNull(next.Find("Fresh"));
        // The log also holds other events, so it is filtered to these two. Each must occur once,
        // with disable before remove.
        Assert.Equal(new[] { "old:disable", "old:remove" }, log.Where(l => l is "old:disable" or "old:remove"));
        Assert.Equal(4, engine.Prefs.GetInt("Level Number"));

        Fixture.Frames(engine, 2);
        // The old component stays at three steps although two more frames ran, so a replaced scene
        // is no longer stepped.
        Assert.Equal(3, old.FrameSteps);
        Assert.Equal(frames + 2, engine.Time.FrameCount);
        Assert.True(engine.Time.Time > clock);
    }

    [Fact]
    public void AScenesBuildIndexIsItsRegistrationOrderAndLoadsByIndex()
    {
        var engine = Fixture.Start(scene => scene.CreateObject("Menu"), name: "MainMenu");
        engine.Scenes.Register("LevelSelect", scene => scene.CreateObject("Levels"));
        // Fixture.Start registers its scene first, at index 0, which makes LevelSelect index 1.
        engine.LoadScene(1);
        Fixture.Frames(engine, 1);
        Assert.Equal("LevelSelect", engine.ActiveScene!.Name);
        Assert.Equal(1, engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void AMissingSceneIsReportedOnceAndTheEngineStaysWhereItIs()
    {
        var log = new List<string>();
        Tracer t = null!;
        var engine = Fixture.Start(scene => t = scene.CreateObject("O").AddComponent<Tracer>(), name: "Here", log: log);
        var here = engine.ActiveScene;

        for (int i = 0; i < 3; i++)
        {
            engine.LoadScene("Nowhere");
            Fixture.Frames(engine, 1);
        }
        // The immediate load reports failure through its return value, while the deferred one only
        // logs.
        Assert.False(engine.LoadSceneNow("Nowhere"));
        engine.LoadScene(7);
        Fixture.Frames(engine, 1);

        Assert.Same(here, engine.ActiveScene);
        // Three frames in the loop and one after the load by index make four; LoadSceneNow runs
        // none. The current scene keeps stepping through the failures.
        Assert.Equal(4, t.FrameSteps);
        // Four requests for the same unknown name give one log line, which also names the scene
        // the engine stayed in. An unknown index gets its own line.
        Assert.Single(log, l => l.Contains("Nowhere"));
        Assert.Contains("Here", log.Single(l => l.Contains("Nowhere")));
        Assert.Single(log, l => l.Contains("#7"));
    }

    [Fact]
    public void LoadingANullSceneNameIsReportedNotIgnored()
    {
        var log = new List<string>();
        var engine = Fixture.Start(scene => scene.CreateObject("O"), log: log);
        var here = engine.ActiveScene;
        engine.LoadScene(null!);
        Fixture.Frames(engine, 1);
        Assert.Same(here, engine.ActiveScene);
        // No filter here: the null name must produce one line and nothing else may be logged.
        Assert.Single(log);
    }

    // ---- lookups ----

    static Engine Lookups(out SceneObject root, out SceneObject mid, out SceneObject leaf, out SceneObject hidden)
    {
        // A lambda can't capture out parameters, so the objects go through locals and are copied
        // out once the scene is built.
        SceneObject r = null!, m = null!, l = null!, h = null!;
        var engine = Fixture.Start(scene =>
        {
            r = scene.CreateObject("Root", tag: "Top");
            m = scene.CreateObject("Mid", r, tag: "Middle");
            l = scene.CreateObject("Leaf", m, tag: "Bottom");
            h = scene.CreateObject("Hidden", r, tag: "Secret");
            // Only Hidden is switched off. HiddenChild keeps its own flag on, so it is inactive
            // purely through its parent.
            h.SetActive(false);
            scene.CreateObject("HiddenChild", h, tag: "Secret").AddComponent<Marker>();
            r.AddComponent<Tracer>().Id = "root";
            l.AddComponent<Tracer>().Id = "leaf";
        });
        root = r; mid = m; leaf = l; hidden = h;
        return engine;
    }

    [Fact]
    public void FindByNameAndTagSkipInactiveObjectsAndChildrenOfInactiveParents()
    {
        var engine = Lookups(out var root, out var mid, out _, out var hidden);
        var scene = engine.ActiveScene!;
        Assert.Same(mid, scene.Find("Mid"));
        Assert.Same(mid, scene.FindWithTag("Middle"));
        Assert.Null(scene.Find("Hidden"));
        Assert.Null(scene.Find("HiddenChild"));
        Assert.Null(scene.FindWithTag("Secret"));
        Assert.Empty(scene.FindAllWithTag("Secret"));
        Assert.Same(hidden, scene.FindIncludingInactive("Hidden"));
        Assert.NotNull(scene.FindIncludingInactive("HiddenChild"));

        // Switching off the root hides the whole tree without touching the flags of the objects
        // below it.
        root.SetActive(false);
        Assert.Null(scene.Find("Leaf"));
        Assert.Null(scene.FindWithTag("Bottom"));
        Assert.Empty(scene.FindComponents<Tracer>());
        Assert.Equal(2, scene.FindComponents<Tracer>(includeInactive: true).Count);

        // Hidden is switched on while its parent is still off, and becomes findable only once the
        // root is on as well. Both it and its child carry the Secret tag, hence two results.
        hidden.SetActive(true);
        root.SetActive(true);
        Assert.NotNull(scene.Find("HiddenChild"));
        Assert.Equal(2, scene.FindAllWithTag("Secret").Count);
    }

    [Fact]
    public void ComponentsAreFoundOnTheObjectItsAncestorsAndItsActiveDescendants()
    {
        Lookups(out var root, out var mid, out var leaf, out var hidden);
        Assert.Null(mid.GetComponent<Tracer>());
        // The search upward starts at the object itself: Mid has no Tracer and gets the root's,
        // while Leaf gets its own. The search downward also includes the starting object.
        Assert.Equal("root", mid.GetComponentInParent<Tracer>()!.Id);
        Assert.Equal("leaf", leaf.GetComponentInParent<Tracer>()!.Id);
        Assert.Equal("root", root.GetComponentInChildren<Tracer>()!.Id);
        Assert.Equal("leaf", mid.GetComponentInChildren<Tracer>()!.Id);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        // The starting object is itself inactive, so even its child, whose own flag is on, is not
        // returned.
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        // The order is part of the check: a parent's component comes before those of its
        // descendants.
        Assert.Equal(new[] { "root", "leaf" }, root.GetComponentsInChildren<Tracer>().Select(t => t.Id));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void ComponentsInChildrenOfAnObjectUnderAnInactiveParentAreNotFound()
    {
        Lookups(out var root, out var mid, out _, out _);
        root.SetActive(false);
        // Mid's own flag is still on; the inactive ancestor alone empties the result. Including
        // inactive objects brings back Leaf's Tracer.
        Assert.Null(mid.GetComponentInChildren<Tracer>());
        Assert.Empty(mid.GetComponentsInChildren<Tracer>());
        Assert.Single(mid.GetComponentsInChildren<Tracer>(includeInactive: true));
    }

    // ---- by-name messages ----

    sealed class Receiver : Component
    {
        /// <summary>
        /// The methods below differ in access, parameter type, default value and parameter count,
        /// and each records its call here, so an empty list means nothing was invoked.
        /// </summary>
        public readonly List<string> Got = new();
        public void Ping() => Got.Add("Ping");
        public void Parking(int n) => Got.Add($"Parking {n}");
        void Secret() => Got.Add("Secret");
        private void ScoreManager(int points) => Got.Add($"Score {points}");
        public void Speed(float f) => Got.Add($"Speed {f}");
        public void Named(string s) => Got.Add($"Named {s}");
        public void Defaulted(int n = 7) => Got.Add($"Defaulted {n}");
        public void TwoArgs(int a, int b) => Got.Add("TwoArgs");
    }

    sealed class OtherReceiver : Component
    {
        public readonly List<string> Got = new();
        public void Parking(int n) => Got.Add($"other {n}");
    }

    /// <summary>
    /// A Marker sits between the two receivers, so a message has to carry on past it to reach the
    /// second one.
    /// </summary>
    static (SceneObject o, Receiver a, OtherReceiver b) Receivers()
    {
        SceneObject o = null!;
        Fixture.Start(scene =>
        {
            o = scene.CreateObject("Game Manager");
            o.AddComponent<Receiver>();
            o.AddComponent<Marker>();
            o.AddComponent<OtherReceiver>();
        });
        return (o, o.GetComponent<Receiver>()!, o.GetComponent<OtherReceiver>()!);
    }

    /// <summary>
    /// Each row is a method name, an argument and the expected calls. A surplus argument is dropped
    /// for a method without parameters, and a null one lets a default apply. Types must match
    /// exactly: the int 2 is not widened for a float parameter, 1.0 is not narrowed to int and "1"
    /// is not parsed.
    /// </summary>
    public static TheoryData<string, object?, string[]> Messages => new()
    {
        { "Ping", null, ["Ping"] },
        { "Ping", 3, ["Ping"] },
        { "Parking", 1, ["Parking 1"] },
        { "Parking", -50, ["Parking -50"] },
        { "Secret", null, ["Secret"] },
        { "ScoreManager", 25, ["Score 25"] },
        { "Speed", 2.5f, ["Speed 2.5"] },
        { "Speed", 2, [] },
        { "Parking", "1", [] },
        { "Parking", 1.0, [] },
        { "Named", "x", ["Named x"] },
        { "Defaulted", null, ["Defaulted 7"] },
        { "TwoArgs", 1, [] },
        { "NoSuchMethod", 1, [] },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void AMessageCallsTheMethodOfThatNameWhenTheArgumentFits(string method, object? argument, string[] expected)
    {
        var (o, a, _) = Receivers();
        o.SendMessage(method, argument);
        Assert.Equal(expected, a.Got);
    }

    [Fact]
    public void AMessageReachesEveryComponentThatHasTheMethod()
    {
        var (o, a, b) = Receivers();
        o.SendMessage("Parking", 1);
        Assert.Equal(["Parking 1"], a.Got);
        Assert.Equal(["other 1"], b.Got);
    }

    [Fact]
    public void AnObjectWithoutAReceiverIgnoresTheMessage()
    {
        SceneObject o = null!;
        Fixture.Start(scene => { o = scene.CreateObject("Plain"); o.AddComponent<Marker>(); });
        o.SendMessage("Parking", 1);
        o.SendMessage("UnboardingCivilians");
        // An unheard message leaves the object as it was, with the Marker as its only component.
        Assert.Single(o.Components);
    }

    [Fact]
    public void AMessageWithTheWrongArgumentTypeIsLoggedOnce()
    {
        var log = new List<string>();
        SceneObject o = null!;
        Fixture.Start(scene => { o = scene.CreateObject("Game Manager"); o.AddComponent<Receiver>(); }, log: log);
        o.SendMessage("Parking", "1");
        o.SendMessage("Parking", "1");
        Assert.Empty(o.GetComponent<Receiver>()!.Got);
        // Two identical mismatches give one line naming the method and the type that was passed.
        Assert.Single(log, l => l.Contains("Parking") && l.Contains("String"));
    }

    // Small whole numbers travel in shared boxes; any value must still arrive as itself.
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-257)]
    [InlineData(-256)]
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(int.MaxValue)]
    public void AWholeNumberArrivesAsItselfInOrOutOfTheSharedBoxes(int n)
    {
        var (o, a, b) = Receivers();
        o.SendMessage("Parking", n);
        // The second send comes after the receivers have been found, so both the first lookup and
        // the repeated call must carry the number unchanged.
        o.SendMessage("Parking", n);
        Assert.Equal([$"Parking {n}", $"Parking {n}"], a.Got);
        Assert.Equal([$"other {n}", $"other {n}"], b.Got);
    }

    /// <summary>
    /// Keeps plain counters instead of a list of strings, because recording text would itself
    /// allocate and spoil the measurement.
    /// </summary>
    sealed class CountingReceiver : Component
    {
        public int Pings, Points, Defaults;
        public void Ping() => Pings++;
        void ScoreManager(int points) => Points += points;
        public void Defaulted(int n = 7) => Defaults += n;
    }

    [Fact]
    public void MessagesAfterTheFirstMakeNoGarbage()
    {
        SceneObject o = null!;
        Fixture.Start(scene => { o = scene.CreateObject("Game Manager"); o.AddComponent<CountingReceiver>(); o.AddComponent<Marker>(); });
        var r = o.GetComponent<CountingReceiver>()!;
        // Covers a call without an argument, one with a number that would ordinarily be boxed when
        // passed as an object, and one that fills in a default.
        void Send() { o.SendMessage("Ping"); o.SendMessage("ScoreManager", 25); o.SendMessage("Defaulted"); }
        // The first sends find the receivers and compile their calls.
        for (int i = 0; i < 3; i++) Send();
        // Garbage made by every message shows in every window; a one-off (a method tiering up on
        // a loaded machine) in one at most, so the quietest of three must be empty.
        long fewest = long.MaxValue;
        int windows = 0;
        // Stops at the first window that allocates nothing, so windows ends up between 1 and 3 and
        // the totals below must be computed from it.
        for (; windows < 3 && fewest > 0; windows++)
        {
            // The counter covers this thread only, so allocations on other threads don't disturb
            // the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Send();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        int sends = 3 + 100 * windows;
        // Proves the calls really happened. With one window there are 103 sends, giving 103 pings,
        // 2575 points and 721 from the default.
        Assert.Equal((sends, 25 * sends, 7 * sends), (r.Pings, r.Points, r.Defaults));
    }

    [Fact]
    public void AReceiverThatThrowsSurfacesItsOwnException()
    {
        var (o, _, _) = Receivers();
        var thrower = new ThrowingReceiver();
        o.AddComponent(thrower);
        // Assert.Throws wants this exact type, so an exception wrapped by reflection, such as
        // TargetInvocationException, would fail the test.
        Assert.Throws<InvalidOperationException>(() => o.SendMessage("Boom"));
    }

    sealed class ThrowingReceiver : Component
    {
        public void Boom() => throw new InvalidOperationException("receiver failed");
    }

    /// <summary>
    /// Hidden is private here, and reflection on a derived type doesn't return a base class's
    /// private methods. Finding it requires a walk up the inheritance chain.
    /// </summary>
    abstract class BaseReceiver : Component
    {
        public readonly List<string> Got = new();
        void Hidden() => Got.Add("base Hidden");
        protected void Shared(int n) => Got.Add($"base Shared {n}");
        public void Over(int n) => Got.Add($"base Over {n}");
        public void Pair(int n) => Got.Add($"base Pair {n}");
        protected virtual void Turn() => Got.Add("base Turn");
    }

    /// <summary>
    /// A private method halfway up the chain, so looking only at the most derived and the lowest
    /// class would miss it.
    /// </summary>
    class MiddleReceiver : BaseReceiver
    {
        private void Deep(string s) => Got.Add($"middle Deep {s}");
    }

    sealed class DerivedReceiver : MiddleReceiver
    {
        /// <summary>
        /// Hides the base method instead of overriding it, so both exist on the object and the
        /// nearest one must win.
        /// </summary>
        public new void Over(int n) => Got.Add($"derived Over {n}");
        /// <summary>
        /// The same name with two parameters must not stop the search: a message with one argument
        /// still has to reach the base Pair.
        /// </summary>
        public void Pair(int a, int b) => Got.Add("derived Pair");
        protected override void Turn() => Got.Add("derived Turn");
    }

    /// <summary>
    /// Over and Turn expect a single entry, so the base version must not run as well. The last row
    /// checks that a wrong argument type is refused for an inherited private method too.
    /// </summary>
    public static TheoryData<string, object?, string[]> InheritedMessages => new()
    {
        { "Hidden", null, ["base Hidden"] },
        { "Shared", 4, ["base Shared 4"] },
        { "Deep", "x", ["middle Deep x"] },
        { "Over", 2, ["derived Over 2"] },
        { "Pair", 3, ["base Pair 3"] },
        { "Turn", null, ["derived Turn"] },
        { "Deep", 1, [] },
    };

    [Theory]
    [MemberData(nameof(InheritedMessages))]
    public void AMessageFindsInheritedAndPrivateReceiversNearestTypeFirst(string method, object? argument, string[] expected)
    {
        SceneObject o = null!;
        Fixture.Start(scene => { o = scene.CreateObject("Game Manager"); o.AddComponent<DerivedReceiver>(); });
        o.SendMessage(method, argument);
        Assert.Equal(expected, o.GetComponent<DerivedReceiver>()!.Got);
    }

    // ---- removal ----

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(1f, 4)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void RemovalHappensAtTheEndOfTheFrameItsDelayHasPassed(float delay, int framesLater)
    {
        Tracer t = null!;
        int removedInFrame = -1;
        var engine = Fixture.Start(scene =>
        {
            t = scene.CreateObject("Doomed").AddComponent<Tracer>();
            // The request is made once, in the first frame step, so the delay counts from frame 1.
            t.OnFrame = c => { if (c.FrameSteps == 1) c.Remove(c.SceneObject, delay); };
        });
        var scene = engine.ActiveScene!;
        // The limit of eight frames turns a removal that doesn't come into a failed assertion with
        // -1 instead of an endless loop.
        for (int frame = 1; frame <= 8 && removedInFrame < 0; frame++)
        {
            Fixture.Frames(engine, 1, 0.25f);
            if (scene.Find("Doomed") == null) removedInFrame = frame;
        }
        // Frames last 0.25 s. A delay of 0.25 is up one frame later, while 0.3 has not passed at
        // 0.25 and waits until 0.5, two frames later. Negative and NaN delays act like zero.
        Assert.Equal(1 + framesLater, removedInFrame);
        // The object still gets its frame step in the frame that removes it, because removal comes
        // at the end.
        Assert.Equal(1 + framesLater, t.FrameSteps);
    }

    [Fact]
    public void DelayedRemovalWaitsOnScaledTime()
    {
        SceneObject o = null!;
        var engine = Fixture.Start(scene => o = scene.CreateObject("Doomed"));
        // With time stopped, the delay makes no progress however many frames run.
        engine.Time.TimeScale = 0f;
        var remover = engine.ActiveScene!.CreateObject("Remover").AddComponent<Marker>();
        remover.Remove(o, 0.1f);
        Fixture.Frames(engine, 20);
        Assert.False(o.IsRemoved);
        // A removal without delay works even while time stands still. It also takes away the
        // component that asked for the delayed one, and that request must still be carried out
        // afterwards.
        remover.Remove(remover.SceneObject);
        Fixture.Frames(engine, 1);
        Assert.True(remover.SceneObject.IsRemoved);
        engine.Time.TimeScale = 1f;
        Fixture.Frames(engine, 5);
        Assert.True(o.IsRemoved);
    }

    [Fact]
    public void RemovingAnObjectRemovesItsChildrenCallsOnRemoveAndHidesThemFromLookups()
    {
        var log = new List<string>();
        SceneObject parent = null!, child = null!, grandchild = null!;
        var engine = Fixture.Start(scene =>
        {
            parent = scene.CreateObject("Parent");
            child = scene.CreateObject("Child", parent, tag: "Male");
            grandchild = scene.CreateObject("Grandchild", child);
            // The inactive grandchild checks that removal reaches objects which ordinary lookups
            // skip.
            grandchild.SetActive(false);
            foreach (var o in new[] { parent, child })
            {
                var t = o.AddComponent<Tracer>();
                t.Lines = log; t.Id = o.Name;
            }
            grandchild.AddComponent<Marker>();
        });
        Fixture.Frames(engine, 1);
        // Clears what the first frame logged, so that only the removal's events are examined.
        log.Clear();
        var scene = engine.ActiveScene!;
        parent.GetComponent<Tracer>()!.Remove(parent);
        // The request alone changes nothing yet; the child can be found until the frame ends.
        Assert.NotNull(scene.Find("Child"));

        Fixture.Frames(engine, 1);
        Assert.Contains("Parent:remove", log);
        Assert.Contains("Child:remove", log);
        Assert.True(log.IndexOf("Child:disable") < log.IndexOf("Child:remove"));
        foreach (var name in new[] { "Parent", "Child", "Grandchild" })
        {
            Assert.Null(scene.Find(name));
            // Even the lookup that includes inactive objects must return nothing, which separates
            // removal from deactivation.
            Assert.Null(scene.FindIncludingInactive(name));
        }
        Assert.Null(scene.FindWithTag("Male"));
        Assert.True(grandchild.IsRemoved);
        // The test still holds the removed object, and asking it for its component gives null
        // instead of a stale one.
        Assert.Null(parent.GetComponent<Tracer>());
        Assert.DoesNotContain(scene.AllComponents, c => c.SceneObject == child);

        log.Clear();
        // Two more frames must add no lines, so the removed components receive no further calls.
        Fixture.Frames(engine, 2);
        Assert.Empty(log);
    }

    [Fact]
    public void RemovingAMissingObjectIsLoggedAndHarmless()
    {
        var log = new List<string>();
        Marker m = null!;
        var engine = Fixture.Start(scene => m = scene.CreateObject("O").AddComponent<Marker>(), log: log);
        // A null target must not throw: it yields one log line, and the object holding the caller
        // stays in the scene.
        m.Remove(null!);
        Fixture.Frames(engine, 1);
        Assert.Single(log);
        Assert.NotNull(engine.ActiveScene!.Find("O"));
    }
}

public sealed class ComponentsOfTypeTests
{
    [Fact]
    public void TheListOfAKindFollowsAddsAndRemovalsInCreationOrder()
    {
        Scene scene = null!;
        var engine = Fixture.Start(s =>
        {
            scene = s;
            s.CreateObject("Title").AddComponent<Text>();
            s.CreateObject("Eye").AddComponent<Camera>();
            s.CreateObject("Back").AddComponent<Image>();
        });
        // Asked before some exist: later ones still arrive, subtypes included.
        var widgets = scene.ComponentsOfType<Widget>();
        var cameras = scene.ComponentsOfType<Camera>();
        var sounds = scene.ComponentsOfType<AudioSource>();
        // Text and Image both count as Widget, while the camera made between them is left out
        // without disturbing the order.
        Assert.Equal(["Title", "Back"], widgets.Select(w => w.SceneObject.Name));
        Assert.Single(cameras);
        Assert.Empty(sounds);

        var late = scene.CreateObject("Late");
        late.AddComponent<Button>();
        late.AddComponent<AudioSource>();
        // The same list variable is read again without asking the scene, so the list itself has to
        // grow when a component is added.
        Assert.Equal(["Title", "Back", "Late"], widgets.Select(w => w.SceneObject.Name));
        Assert.Single(sounds);

        var tracer = scene.CreateObject("Remover").AddComponent<Tracer>();
        Fixture.Frames(engine, 1);
        // Both removals wait for the end of a frame, so the lists are read again only after more
        // frames have run.
        tracer.Remove(scene.Find("Title")!);
        tracer.Remove(late);
        Fixture.Frames(engine, 2);
        Assert.Equal(["Back"], widgets.Select(w => w.SceneObject.Name));
        Assert.Empty(sounds);
        // Asking again returns the same list object, so holders see its later changes. Its content
        // must also match a fresh filter of all the components, order included.
        Assert.Same(widgets, scene.ComponentsOfType<Widget>());
        Assert.Equal(scene.AllComponents.OfType<Widget>(), widgets);
    }
}

public sealed class PassListTests
{
    /// <summary>
    /// Overrides no pass, so an instance of this class itself must finish with an empty list.
    /// </summary>
    class Counts : Component
    {
        public readonly List<string> Got = new();
    }

    class BaseStepper : Counts
    {
        protected internal override void FrameStep() => Got.Add("frame");
    }

    // Its step comes from its base class only.
    sealed class InheritedStepper : BaseStepper { }

    sealed class GuiOnly : Counts
    {
        protected internal override void GuiPass(Gui gui) => Got.Add("gui");
    }

    /// <summary>
    /// Overrides all four passes, which makes its list a record of their order within a frame.
    /// </summary>
    sealed class EveryPass : Counts
    {
        protected internal override void FixedStep() => Got.Add("fixed");
        protected internal override void FrameStep() => Got.Add("frame");
        protected internal override void LateFrameStep() => Got.Add("late");
        protected internal override void GuiPass(Gui gui) => Got.Add("gui");
    }

    [Fact]
    public void EachPassReachesEveryComponentWithAStepForItAndOnlyThoseSteps()
    {
        Counts inherited = null!, gui = null!, every = null!, plain = null!;
        var engine = Fixture.Start(s =>
        {
            inherited = s.CreateObject("A").AddComponent<InheritedStepper>();
            gui = s.CreateObject("B").AddComponent<GuiOnly>();
            plain = s.CreateObject("C").AddComponent<Counts>();
            every = s.CreateObject("D").AddComponent<EveryPass>();
        });
        // One fixed step per frame of 0.02 s.
        Fixture.Frames(engine, 3, GameTime.FixedStep);
        // Compares the last three entries for the three frames just run; the next line makes sure
        // nothing but frame steps was recorded.
        Assert.Equal(["frame", "frame", "frame"], inherited.Got.Skip(inherited.Got.Count - 3));
        Assert.All(inherited.Got, g => Assert.Equal("frame", g));
        Assert.All(gui.Got, g => Assert.Equal("gui", g));
        Assert.NotEmpty(gui.Got);
        Assert.Empty(plain.Got);
        // The last four entries are one whole frame: the fixed step first, then frame, late and
        // gui.
        Assert.Equal(["fixed", "frame", "late", "gui"], every.Got.TakeLast(4));
        // Equal counts show that the component with an inherited step was neither skipped nor
        // stepped twice in comparison with one that declares its own.
        Assert.Equal(every.Got.Count(g => g == "frame"), inherited.Got.Count);
    }
}
