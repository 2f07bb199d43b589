/*
 * Checks what GameObject.Instantiate copies and what it shares, by copying small trees and
 * following the references in the result. World builds the main template, whose Holder refers to
 * its own child, to itself and to an object outside, directly and through lists, arrays, structs
 * and records. References into the copied tree must lead to the copies, those leading out must
 * stay, and data objects must be duplicated so that template and copy can change apart. Further
 * tests cover creation steps, UI layout and looping data.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public class InstantiateTests
{
    /// <summary>
    /// A mutable class held in a list: the copy needs new instances, or a change to one would show
    /// in the template.
    /// </summary>
    public sealed class Waypoint
    {
        public Transform? point;
        public float wait;
    }

    /// <summary>
    /// A struct held in an array, so a remapped reference has to be written back into the element
    /// and not into a passing copy of it.
    /// </summary>
    public struct Pose
    {
        public GameObject? island;
        public float yaw;
    }

    /// <summary>
    /// Its properties can be set only at construction, so this covers data without plain writable
    /// fields.
    /// </summary>
    public sealed record Link(Transform Target, string Note);

    private sealed class Holder : Component
    {
        public Transform? child;
        public Probe? childProbe;
        public GameObject? outside;
        public Holder? self;
        public List<Waypoint> waypoints = [];
        public Pose[] poses = [];
        public Link? link;
        public float speed = 1f;
        /// <summary>
        /// Private, yet copied because of the attribute; the tests tell it apart from _moves below,
        /// which is private without it.
        /// </summary>
        [Configured]
        private Transform? anchor;
        /// <summary>
        /// Running state, which a copy starts at its default: 7 in the template, 0 in the copy.
        /// </summary>
        private int _moves;

        public Transform? Anchor => anchor;

        public int Moves => _moves;

        public int CreateCount { get; private set; }

        /// <summary>
        /// Sets both private fields from outside, so one call gives the template a value that is
        /// carried over and one that is not.
        /// </summary>
        public void Configure(Transform newAnchor, int moves)
        {
            anchor = newAnchor;
            _moves = moves;
        }

        protected internal override void OnCreate() => CreateCount++;
    }

    private sealed record Board(GameObject Root, GameObject Child, GameObject Outside, Holder Holder, List<string> Log);

    private static HeadlessHost World(out Board board)
    {
        // A lambda may not assign an out parameter, so the board goes through this local first.
        Board made = null!;
        var host = TestWorld.Create(() =>
        {
            var log = new List<string>();
            var outside = new GameObject("outside");
            var root = new GameObject("island") { Tag = "Island" };
            root.Transform.LocalPosition = new Vector3(6.5f, 0, 13f);
            root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            var child = new GameObject("conduit", root.Transform);
            child.Transform.LocalScale = new Vector3(2, 1, 2);
            var probe = child.AddComponent<Probe>(p => { p.log = log; p.label = "conduit"; });
            var hidden = new GameObject("hidden", root.Transform);
            hidden.AddComponent<Probe>(p => { p.log = log; p.label = "hidden"; });
            // Stays the second child, index 1, which is where the tests look for the inactive
            // flag. Its probe shares the log but adds nothing to the copy's expected lines.
            hidden.SetActive(false);
            // Comes after the children because its fields refer to them.
            var holder = root.AddComponent<Holder>(h =>
            {
                h.child = child.Transform;
                h.childProbe = probe;
                h.outside = outside;
                h.self = h;
                // One target inside the tree and one outside in the same list, so each element has
                // to be judged by itself. The poses below do the same for structs.
                h.waypoints = [new Waypoint { point = child.Transform, wait = 0.5f }, new Waypoint { point = outside.Transform }];
                h.poses = [new Pose { island = root, yaw = 90 }, new Pose { island = outside, yaw = 180 }];
                h.link = new Link(child.Transform, "to conduit");
                h.speed = 2.5f;
                h.Configure(child.Transform, 7);
            });
            made = new Board(root, child, outside, holder, log);
        });
        board = made;
        return host;
    }

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copies_and_outside_ones_stay()
    {
        using var host = World(out var board);
        var copy = GameObject.Instantiate(board.Root);
        var held = copy.GetComponent<Holder>()!;
        // Children keep their order in the copy, so index 0 is the copied conduit.
        var copiedChild = copy.Transform.GetChild(0);

        Assert.Same(copiedChild, held.child);
        Assert.Same(copiedChild.GameObject.GetComponent<Probe>(), held.childProbe);
        Assert.Same(held, held.self);
        Assert.Same(copiedChild, held.Anchor);
        Assert.Same(board.Outside, held.outside);

        Assert.NotSame(board.Holder.waypoints, held.waypoints);
        Assert.Same(copiedChild, held.waypoints[0].point);
        Assert.Equal(0.5f, held.waypoints[0].wait);
        Assert.Same(board.Outside.Transform, held.waypoints[1].point);
        Assert.Same(copy, held.poses[0].island);
        Assert.Same(board.Outside, held.poses[1].island);
        Assert.Equal(90f, held.poses[0].yaw);
        // Records compare by value, so this holds for a new Link with the copied target and the
        // same note. The next line makes sure the template's own Link was not redirected on the
        // way.
        Assert.Equal(new Link(copiedChild, "to conduit"), held.link);
        Assert.Same(board.Child.Transform, board.Holder.link!.Target);
    }

    [Fact]
    public void A_copy_takes_configured_fields_but_not_underscore_state()
    {
        using var host = World(out var board);
        var held = GameObject.Instantiate(board.Root).GetComponent<Holder>()!;
        Assert.Equal(2.5f, held.speed);
        Assert.Equal(7, board.Holder.Moves);
        Assert.Equal(0, held.Moves);
    }

    [Fact]
    public void A_copy_keeps_names_tags_poses_and_active_flags_and_runs_its_creation_steps()
    {
        using var host = World(out var board);
        // Lets the template get past its start step first, so that after the clearing it logs
        // nothing but updates.
        host.Step();
        board.Log.Clear();
        var parent = new GameObject("hint view");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var copy = GameObject.Instantiate(board.Root, parent.Transform);

        Assert.Equal(("island", "Island"), (copy.Name, copy.Tag));
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The local position is what is kept. Under a parent at x = 100 the copy therefore stands
        // at 106.5 in the world and not where the template stands.
        Assert.Equal(new Vector3(6.5f, 0, 13f), copy.Transform.LocalPosition);
        Assert.Equal(90f, copy.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 1, 2), copy.Transform.GetChild(0).LocalScale);
        Assert.False(copy.Transform.GetChild(1).GameObject.ActiveSelf);

        // The copy logs into its own copy of the template's (emptied) list.
        var log = copy.Transform.GetChild(0).GameObject.GetComponent<Probe>()!.log;
        Assert.Equal(1, copy.GetComponent<Holder>()!.CreateCount);
        // Creation and enabling happen inside Instantiate, before any step; start waits for the
        // next one and comes just before the first update.
        Assert.Equal(["conduit.create", "conduit.enable"], log);
        host.Step();
        Assert.Equal(["conduit.create", "conduit.enable", "conduit.start", "conduit.update"], log);
        // One step since the clearing gives one update, and none of the copy's lines ended up
        // here.
        Assert.Equal(["conduit.update"], board.Log);
    }

    [Fact]
    public void A_copied_ui_object_keeps_its_layout_and_a_disabled_component_stays_disabled()
    {
        GameObject button = null!;
        using var host = TestWorld.Create(() =>
        {
            button = TestWorld.Ui("level button", TestWorld.Canvas());
            var rect = button.RectTransform;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(0.5f, 1);
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(10, 240);
            rect.AnchoredPosition = new Vector2(30, -40);
            button.AddComponent<Button>(b => b.Enabled = false);
        });
        // Given the template's own parent, so both rectangles are laid out in the same canvas and
        // their values can be compared directly.
        var copy = GameObject.Instantiate(button, button.Transform.Parent);
        var a = button.RectTransform;
        var b = copy.RectTransform;
        Assert.Equal((a.AnchorMin, a.AnchorMax, a.Pivot, a.SizeDelta, a.AnchoredPosition), (b.AnchorMin, b.AnchorMax, b.Pivot, b.SizeDelta, b.AnchoredPosition));
        Assert.False(copy.GetComponent<Button>()!.Enabled);
    }

    /// <summary>
    /// Can point at another of its kind, which allows chains that lead back to their start.
    /// </summary>
    public sealed class Node
    {
        public Node? next;
        public Transform? at;
    }

    /// <summary>
    /// Two fields for one record, to show whether a copy keeps them shared or splits them into two.
    /// </summary>
    private sealed class Route : Component
    {
        public Node? first;
        public Node? again;
    }

    [Fact]
    public void A_record_reached_twice_is_copied_once_and_a_loop_of_records_is_copied_as_a_loop()
    {
        GameObject root = null!;
        using var host = TestWorld.Create(() =>
        {
            root = new GameObject("route");
            var loop = new Node { at = root.Transform };
            // Closes a loop of two nodes: first to second and back to first. A copier that did not
            // remember what it had already copied would follow it without end.
            loop.next = new Node { next = loop };
            root.AddComponent<Route>(r => { r.first = loop; r.again = loop; });
        });
        var copy = GameObject.Instantiate(root);
        var route = copy.GetComponent<Route>()!;
        Assert.Same(route.first, route.again);
        // Two hops from the first copied node must come back to that same node, not to the
        // template's and not to a second copy.
        Assert.Same(route.first, route.first!.next!.next);
        Assert.Same(copy.Transform, route.first.at);
        Assert.NotSame(root.GetComponent<Route>()!.first, route.first);
    }

    [Fact]
    public void Changing_the_copy_leaves_the_template_alone()
    {
        using var host = World(out var board);
        var copy = GameObject.Instantiate(board.Root);
        // Changes one value inside nested data and one on a child, since a copy that shared either
        // level would carry the change back to the template.
        copy.GetComponent<Holder>()!.waypoints[0].wait = 9f;
        copy.Transform.GetChild(0).LocalPosition = Vector3.One;
        Assert.Equal(0.5f, board.Holder.waypoints[0].wait);
        Assert.Equal(Vector3.Zero, board.Child.Transform.LocalPosition);
    }
}
