/*
 * Checks what World.Instantiate copies, what it shares and when the copies wake. BuildTemplate
 * makes a three-level tree whose Holder has a field for each case: references inside and outside
 * the tree, collections, an event, and fields that must be skipped. Tests copy that tree, or a
 * live object, and compare the copy with its source. The nested behaviours record their own Awake
 * calls, which is how the tests see order and count.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Engine.Tests.Scene;

public class InstantiateTests
{
    private readonly HeadlessRunner _run = new();

    private World World => _run.World;

    /// <summary>
    /// The field is private and declared on a base class, so a copier that looked only at the
    /// members of Holder itself would miss it.
    /// </summary>
    public class HolderBase : Behaviour
    {
        private Transform? _baseRef;

        public Transform? BaseRef
        {
            get => _baseRef;
            set => _baseRef = value;
        }
    }

    public sealed class Holder : HolderBase
    {
        public GameObject? inside;
        public GameObject? outside;
        public List<Transform> list = [];
        public Marker?[] array = [];
        public Vector3[] values = new Vector3[2];
        public string text = "";
        /// <summary>
        /// A plain object is neither part of the tree nor a collection, so copy and source must end
        /// up with the same instance.
        /// </summary>
        public object shared = new();
        public SceneEvent changed = new();
        public int hits;
        public List<string> awakeSaw = [];

        /// <summary>
        /// The template sets this to 99, so a copy that still reads 7 shows that the attribute kept
        /// the initial value.
        /// </summary>
        [NonCopied]
        public int runtimeOnly = 7;

        private readonly List<int> _own = [];

        public List<int> Own => _own;

        public void Hit() => hits++;

        /// <summary>
        /// Records what the reference held at the moment of waking. "null" would mean that Awake
        /// ran before the fields were filled in.
        /// </summary>
        protected override void Awake() => awakeSaw.Add(inside?.name ?? "null");
    }

    public sealed class Marker : Behaviour
    {
        public int awakes;

        protected override void Awake() => awakes++;
    }

    /// <summary>
    /// Builds template &gt; child &gt; grand, with the Marker on grand and the Holder on the root,
    /// so references run down the tree. The outside object belongs to the scene instead, so copies
    /// must keep pointing at it. Values that differ from the initial ones, such as 99 and the entry
    /// in Own, make a wrongly copied field show.
    /// </summary>
    private (GameObject Template, Holder Holder, GameObject Outside) BuildTemplate()
    {
        var template = World.CreateTemplate("tpl");
        var child = template.CreateChild("child");
        var grand = child.CreateChild("grand");
        var marker = grand.AddComponent<Marker>();
        var outside = World.CreateGameObject("outside");
        var holder = template.AddComponent<Holder>();
        holder.inside = child;
        holder.outside = outside;
        holder.BaseRef = grand.transform;
        holder.list = [child.transform, outside.transform];
        holder.array = [marker, null];
        holder.values = [new Vector3(1f, 2f, 3f), Vector3.One];
        holder.text = "hello";
        holder.runtimeOnly = 99;
        holder.Own.Add(1);
        // The listener is bound to this holder, so the copied event has to be bound again to the
        // copy's own Hit.
        holder.changed.AddListener(holder.Hit);
        return (template, holder, outside);
    }

    [Fact]
    public void References_inside_the_tree_point_at_the_copies_and_outside_ones_stay()
    {
        var (template, holder, outside) = BuildTemplate();

        var copy = World.Instantiate(template).GetComponent<Holder>()!;

        var child = copy.transform.Find("child")!;
        var grand = child.Find("grand")!;
        Assert.Same(child.gameObject, copy.inside);
        Assert.Same(grand, copy.BaseRef);
        Assert.Same(outside, copy.outside);
        // The elements are handled one by one: the child entry becomes the copied child, while the
        // outside entry is kept.
        Assert.Equal([child, outside.transform], copy.list);
        Assert.NotSame(holder.list, copy.list);
        Assert.Same(grand.GetComponent<Marker>(), copy.array[0]);
        Assert.Null(copy.array[1]);
        Assert.Same(holder.text, copy.text);
        Assert.Same(holder.shared, copy.shared);
    }

    [Fact]
    public void Copies_own_their_arrays_lists_and_events_and_skip_non_copied_and_readonly_fields()
    {
        var (template, holder, _) = BuildTemplate();
        var copy = World.Instantiate(template).GetComponent<Holder>()!;

        copy.values[0] = Vector3.Zero;
        Assert.Equal(new Vector3(1f, 2f, 3f), holder.values[0]);
        Assert.Equal(7, copy.runtimeOnly);
        // The readonly list stays the one the copy's constructor made, so the template's entry is
        // not carried over.
        Assert.Empty(copy.Own);

        // A listener bound to the template's own method now calls the copy's.
        copy.changed.Invoke();
        Assert.Equal(1, copy.hits);
        Assert.Equal(0, holder.hits);
        copy.changed.RemoveAllListeners();
        // Clearing the copy's listeners must leave the template's listener, which shows that the
        // two events do not share a list.
        Assert.Equal(1, holder.changed.ListenerCount);
    }

    [Fact]
    public void Awake_runs_on_copies_after_the_whole_tree_and_its_fields_exist_and_the_template_stays_asleep()
    {
        var (template, holder, _) = BuildTemplate();
        var marker = template.GetComponentInChildren<Marker>()!;

        var copy = World.Instantiate(template).GetComponent<Holder>()!;

        // A single entry shows that Awake ran once and that inside was already set. The name is
        // plain "child" because only the root of a copy gets the "(Clone)" suffix.
        Assert.Equal(["child"], copy.awakeSaw);
        Assert.Equal(1, copy.GetComponentInChildren<Marker>()!.awakes);
        Assert.Empty(holder.awakeSaw);
        Assert.Equal(0, marker.awakes);
        Assert.False(template.activeInHierarchy);
        // Redirecting references must write to the copy alone; the template's own field still
        // points at its own child.
        Assert.Same(holder.inside, template.transform.Find("child")!.gameObject);
    }

    [Fact]
    public void An_inactive_part_of_the_template_stays_inactive_and_asleep_in_the_copy()
    {
        var (template, _, _) = BuildTemplate();
        // The Marker sits on grand, below this child, so it is inactive through its parent
        // although its own object was not switched off.
        template.transform.Find("child")!.gameObject.SetActive(false);

        var copy = World.Instantiate(template);
        var marker = copy.GetComponentInChildren<Marker>(includeInactive: true)!;

        Assert.Equal(0, marker.awakes);
        Assert.Null(copy.GetComponentInChildren<Marker>());
        // The first activation is what wakes the copied Marker, and it does so once.
        copy.transform.Find("child")!.gameObject.SetActive(true);
        Assert.Equal(1, marker.awakes);
    }

    [Fact]
    public void Instantiate_places_the_copy_under_a_parent_or_at_a_world_pose()
    {
        var (template, _, _) = BuildTemplate();
        template.transform.localPosition = new Vector3(1f, 0f, 0f);
        var parent = World.CreateGameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);

        var underParent = World.Instantiate(template, parent);
        // The pose is given in world space even though a parent is passed, so the parent's X of 10
        // is not added. The other call keeps the local position: 10 + 1 = 11.
        var posed = World.Instantiate(template, new Vector3(0f, 5f, 0f), QuaternionEx.Euler(0f, 90f, 0f), parent);

        Assert.Same(parent, underParent.transform.parent);
        Assert.Equal(new Vector3(11f, 0f, 0f), underParent.transform.position);
        Assert.Equal(new Vector3(0f, 5f, 0f), posed.transform.position);
        Assert.Equal("tpl(Clone)", posed.name);
        Assert.Same(World.Scenes.GetActiveScene(), posed.scene);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        var (template, _, _) = BuildTemplate();
        var marker = template.GetComponentInChildren<Marker>()!;

        var copy = World.Instantiate(marker);

        Assert.NotSame(marker, copy);
        // The component's own object is copied (with its children), not the whole template.
        Assert.Equal("grand(Clone)", copy.name);
        Assert.Null(copy.transform.parent);
        Assert.Equal(1, copy.awakes);
    }

    public sealed class FailsWhenCopied : Behaviour
    {
        /// <summary>
        /// The switch is held per thread, so tests running on other threads can still create this
        /// component.
        /// </summary>
        [ThreadStatic]
        private static bool _failNext;

        public FailsWhenCopied()
        {
            if (_failNext)
            {
                throw new InvalidOperationException("cannot be made now");
            }
        }

        public static void FailFromNowOn() => _failNext = true;

        public static void Reset() => _failNext = false;
    }

    [Fact]
    public void A_copy_that_cannot_be_built_throws_and_leaves_nothing_awake_behind()
    {
        var live = World.CreateGameObject("live");
        var child = live.CreateChild("child");
        var marker = child.AddComponent<Marker>();
        // The failing component must be built before the switch is turned on, or the setup itself
        // would throw. It sits on the deepest object, below the Marker whose copy must not be left
        // behind.
        child.CreateChild("grand").AddComponent<FailsWhenCopied>();
        var rootsBefore = World.Scenes.GetActiveScene().rootCount;

        FailsWhenCopied.FailFromNowOn();
        try
        {
            // Any exception type is accepted, as the constructor's error may arrive wrapped in
            // another.
            Assert.ThrowsAny<Exception>(() => World.Instantiate(live));
        }
        finally
        {
            // The switch is static and would outlive this test, so it is turned off even when the
            // assertion fails.
            FailsWhenCopied.Reset();
        }

        Assert.Equal(rootsBefore, World.Scenes.GetActiveScene().rootCount);
        // The search includes inactive objects, so a half-built copy that was merely left asleep
        // would also be found.
        Assert.Single(World.FindObjectsOfType<Marker>(includeInactive: true));
        Assert.Equal(1, marker.awakes);
    }

    [Fact]
    public void A_live_object_can_be_copied_the_same_way()
    {
        var live = World.CreateGameObject("live");
        var holder = live.AddComponent<Holder>();
        var inner = live.CreateChild("inner");
        holder.inside = inner;
        // The disabled state has to carry over to the copy as well as the field values.
        holder.enabled = false;

        var copy = World.Instantiate(live).GetComponent<Holder>()!;

        Assert.Same(copy.transform.Find("inner")!.gameObject, copy.inside);
        Assert.False(copy.enabled);
        Assert.Same(inner, holder.inside);
    }
}
