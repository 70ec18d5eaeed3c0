using Dicemarch.Engine;

namespace Dicemarch.Engine.Tests;

public class SceneTests
{
    private sealed class Lifecycle : Component
    {
        public List<string> Calls { get; } = [];
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        /// <summary>
        /// Recorded once only, so the expected lists do not depend on how many frames ran.
        /// </summary>
        protected override void Update() { if (!Calls.Contains("update")) Calls.Add("update"); }
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void ComponentsOfATypeAreTheLiveOnesOfThatTypeInOrderByForeachAndByLinq()
    {
        using var t = new TestDevice();
        using var _ = t.Device.Enter();
        var first = t.Device.CreateObject("A").AddComponent<Lifecycle>();
        t.Device.CreateObject("B").AddComponent<Image>();
        var gone = t.Device.CreateObject("C").AddComponent<Lifecycle>();
        var last = t.Device.CreateObject("D").AddComponent<Lifecycle>();
        gone.Owner.Destroy();

        var seen = new List<Lifecycle>();
        foreach (var c in t.Device.Objects.ComponentsOf<Lifecycle>()) seen.Add(c);

        Assert.Equal([first, last], seen);
        Assert.Equal([first, last], t.Device.Objects.ComponentsOf<Lifecycle>().ToList());
        Assert.Empty(t.Device.Objects.ComponentsOf<Button>());
    }

    [Fact]
    public void SceneLoadDestroysTheOldSceneButNotKeptObjects()
    {
        using var t = new TestDevice();
        var loaded = new List<string>();
        Lifecycle? oldOne = null, kept = null;
        using (t.Device.Enter())
        {
            // The builder runs when the scene is loaded, not when it is registered, so oldOne is
            // read only after a frame has gone by.
            t.Device.Scenes.Register("A", d =>
            {
                oldOne = d.CreateObject("OldThing").AddComponent<Lifecycle>();
                // A second root of the same name, with a child, shows that the swap clears
                // duplicates and descendants too.
                d.CreateObject("OldThing").CreateChild("Child");
            });
            t.Device.Scenes.Register("B", d => d.CreateObject("NewThing"));
            t.Device.Scenes.SceneLoaded += loaded.Add;
            t.Device.Scenes.LoadScene("A");
        }
        t.Host.Step();
        using (t.Device.Enter())
        {
            var keeper = t.Device.CreateObject("Keeper");
            // Marks the object to outlive the swap; without it the Keeper would go with scene A.
            keeper.KeepAlive();
            kept = keeper.AddComponent<Lifecycle>();
            t.Device.Scenes.LoadScene("B");
            // The swap waits for the frame boundary.
            Assert.NotNull(t.Device.Objects.Find("OldThing"));
        }
        t.Host.Step();
        using (t.Device.Enter())
        {
            Assert.Null(t.Device.Objects.FindIncludingInactive("OldThing"));
            Assert.Null(t.Device.Objects.FindIncludingInactive("Child"));
            Assert.NotNull(t.Device.Objects.Find("Keeper"));
            Assert.NotNull(t.Device.Objects.Find("NewThing"));
        }
        Assert.Equal(["A", "B"], loaded);
        Assert.Equal(["awake", "enable", "start", "update", "disable", "destroy"], oldOne!.Calls);
        Assert.DoesNotContain("destroy", kept!.Calls);
        Assert.Equal("B", t.Device.Scenes.ActiveScene);
    }

    [Fact]
    public void HidingAParentDisablesItsChildrensComponents()
    {
        using var t = new TestDevice();
        Lifecycle child;
        SceneObject parent;
        using (t.Device.Enter())
        {
            parent = t.Device.CreateObject("Parent");
            child = parent.CreateChild("Child").AddComponent<Lifecycle>();
            // Hidden before its first frame: awake and enable have already run, but start and
            // update have not and must wait.
            parent.SetActive(false);
        }
        t.Host.Step();
        Assert.Equal(["awake", "enable", "disable"], child.Calls);
        using (t.Device.Enter()) parent.SetActive(true);
        t.Host.Step();
        // Showing the parent again repeats enable but not awake, and the delayed start now comes
        // before the first update.
        Assert.Equal(["awake", "enable", "disable", "enable", "start", "update"], child.Calls);
    }

    [Fact]
    public void TapReachesTheTopMostInteractableButtonOnly()
    {
        using var t = new TestDevice();
        int under = 0, over = 0;
        Button overButton;
        using (t.Device.Enter())
        {
            // Both objects stay at the default centre position, so they overlap; the one created
            // later lies on top.
            var a = t.Device.CreateObject("Under");
            a.AddComponent<Image>();
            a.AddComponent<Button>().AddListener(() => under++);
            var b = t.Device.CreateObject("Over");
            b.AddComponent<Image>();
            overButton = b.AddComponent<Button>();
            overButton.AddListener(() => over++);
        }
        // The centre of the 1280 by 720 screen, where both buttons are.
        Tap(t, new System.Numerics.Vector2(640, 360));
        Assert.Equal((0, 1), (under, over));
        // A button that is not interactable still catches the tap, as a disabled button would.
        overButton.Interactable = false;
        Tap(t, new System.Numerics.Vector2(640, 360));
        Assert.Equal((0, 1), (under, over));
        // A point near the corner hits neither button, so both counts stay as they were.
        Tap(t, new System.Numerics.Vector2(10, 10));
        Assert.Equal((0, 1), (under, over));
    }

    /// <summary>
    /// Press and release get a frame each, so the press has been handled before the release
    /// arrives. Call it outside Device.Enter(), as the steps run the frames.
    /// </summary>
    private static void Tap(TestDevice t, System.Numerics.Vector2 at)
    {
        t.Device.Input.PressPointer(at);
        t.Host.Step();
        t.Device.Input.ReleasePointer(at);
        t.Host.Step();
    }
}
