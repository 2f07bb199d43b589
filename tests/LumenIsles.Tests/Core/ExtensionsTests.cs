/*
 * Checks the core helpers that collect components below a transform, shuffle lists, recolour
 * particles and deep-copy values. Tests that need objects build them inside the callback given to
 * TestWorld.Create and use them once it returns. Shuffle draws from the engine's random numbers,
 * so its tests also start a world, with a fixed seed that makes each run repeat. The copy tests
 * need no world.
 */
using System.Numerics;
using System.Text.Json;
using LumenIsles.Core;
using LumenIsles.Platform;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Core;

public class ExtensionsTests
{
    /// <summary>
    /// Carries a name out of the tree, so a result can be read as text.
    /// </summary>
    private sealed class Marker : Component
    {
        public string id = "";
    }

    /// <summary>
    /// The marker takes the object's name as its id, and active sets the object's own flag whatever
    /// its parent's is.
    /// </summary>
    private static GameObject Node(string name, Transform? parent, bool withMarker, bool active = true)
    {
        var o = new GameObject(name, parent);
        if (withMarker) o.AddComponent<Marker>(m => m.id = name);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Joining in list order lets one comparison check both which markers were found and in what
    /// order.
    /// </summary>
    private static string Ids(List<Marker> markers) => string.Join(",", markers.Select(m => m.id));

    /// <summary>
    /// B is an inactive direct child, so false drops it. A1 is inactive too but lies one level
    /// deeper, so it is collected either way. The root's own marker never appears.
    /// </summary>
    [Theory]
    [InlineData(false, "A,A1,A2")]
    [InlineData(true, "A,A1,A2,B")]
    public void Collects_in_pre_order_filtering_only_the_direct_childrens_own_flag(bool includingInactive, string expected)
    {
        GameObject root = null!;
        using var host = TestWorld.Create(() =>
        {
            root = Node("root", null, withMarker: true);
            var a = Node("A", root.Transform, withMarker: true);
            Node("A1", a.Transform, withMarker: true, active: false);
            Node("A2", a.Transform, withMarker: true);
            Node("B", root.Transform, withMarker: true, active: false);
        });

        Assert.Equal(expected, Ids(root.Transform.GetAllChildrenWithComponent<Marker>(includingInactive)));
    }

    /// <summary>
    /// The group has no marker, yet G1 and G2 come out between A and C, where the group stands.
    /// </summary>
    [Fact]
    public void An_object_without_the_component_contributes_its_children_in_place()
    {
        GameObject root = null!;
        using var host = TestWorld.Create(() =>
        {
            root = new GameObject("root");
            Node("A", root.Transform, withMarker: true);
            var group = Node("group", root.Transform, withMarker: false);
            Node("G1", group.Transform, withMarker: true);
            Node("G2", group.Transform, withMarker: true);
            Node("C", root.Transform, withMarker: true);
        });

        Assert.Equal("A,G1,G2,C", Ids(root.Transform.GetAllChildrenWithComponent<Marker>(false)));
    }

    /// <summary>
    /// The leaf has a marker and inactive objects are included, so an empty list shows that the
    /// search starts at the children.
    /// </summary>
    [Fact]
    public void A_childless_object_gives_an_empty_list_and_is_not_itself_examined()
    {
        GameObject leaf = null!;
        using var host = TestWorld.Create(() => leaf = Node("leaf", null, withMarker: true));
        Assert.Empty(leaf.Transform.GetAllChildrenWithComponent<Marker>(true));
    }

    [Fact]
    public void Shuffling_two_items_gives_each_order_about_half_the_time()
    {
        // For 4000 even draws the standard deviation is the root of 4000 × ½ × ½, about 31.6, and
        // four of them make the 127 below.
        using var host = TestWorld.Create(() => { }, seed: 7);
        int swapped = 0;
        const int runs = 4000;
        for (int i = 0; i < runs; i++)
        {
            var list = new List<char> { 'x', 'y' };
            list.Shuffle();
            if (list[0] == 'y') swapped++;
        }
        // Four standard deviations either side of one half.
        Assert.InRange(swapped, runs / 2 - 127, runs / 2 + 127);
    }

    [Fact]
    public void Shuffling_reaches_every_order_of_three_items_evenly()
    {
        using var host = TestWorld.Create(() => { }, seed: 11);
        var counts = new Dictionary<string, int>();
        const int runs = 6000;
        for (int i = 0; i < runs; i++)
        {
            // Each run starts again from a, b, c, so the counts do not depend on the run before.
            var list = new[] { 'a', 'b', 'c' };
            list.Shuffle();
            string key = new(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // An order that never came up has no entry and the loop below would not see it, so the
        // number of orders is checked first. Each of the six is due 6000 / 6 = 1000 times.
        Assert.Equal(6, counts.Count);
        foreach (int n in counts.Values) Assert.InRange(n, 1000 - 150, 1000 + 150);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_fewer_than_two_items_draws_no_random_number(int count)
    {
        using var host = TestWorld.Create(() => { }, seed: 5);
        var list = Enumerable.Range(0, count).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, count), list);
        // A fresh generator with the same seed gives its first number; had Shuffle drawn one, the
        // engine would be at its second.
        Assert.Equal(new Random(5).Next(), host.Engine.Random.Next());
    }

    [Fact]
    public void A_new_particle_colour_applies_to_particles_emitted_afterwards()
    {
        ParticleSystem particles = null!;
        using var host = TestWorld.Create(() => particles = new GameObject("fx").AddComponent<ParticleSystem>());
        var gold = Color.FromHex("#FFD86B");
        particles.ChangeParticleSystemColor(gold);
        particles.Emit(3);
        foreach (var p in particles.Alive) Assert.Equal(gold, p.Color);
    }

    /// <summary>
    /// Name and Steps are fields, which System.Text.Json leaves out unless told otherwise, and Next
    /// is a property, so copying covers both kinds.
    /// </summary>
    public sealed class Level
    {
        public string Name = "";
        public List<int> Steps = [];
        public Level? Next { get; set; }
    }

    [Fact]
    public void A_deep_copy_shares_nothing_with_its_source()
    {
        var source = new Level { Name = "one", Steps = [1, 2], Next = new Level { Name = "two" } };
        var copy = source.DeepCopy()!;

        // Both the list and the nested object are changed in the copy; a shallow copy would show
        // these changes in the source.
        copy.Steps.Add(3);
        copy.Next!.Name = "changed";

        Assert.Equal("one", copy.Name);
        Assert.Equal([1, 2], source.Steps);
        Assert.Equal("two", source.Next.Name);
    }

    [Fact]
    public void A_deep_copy_of_nothing_is_nothing()
    {
        Level? none = null;
        // An extension method can be called on null, so DeepCopy itself has to handle it.
        Assert.Null(none.DeepCopy());
    }

    [Fact]
    public void A_deep_copy_keeps_the_runtime_type_of_a_derived_value()
    {
        // The variable's type is object, so the copy must go by the value's own type to come back
        // as a Level.
        object boxed = new Level { Name = "kept" };
        Assert.Equal("kept", Assert.IsType<Level>(boxed.DeepCopy()).Name);
    }

    [Fact]
    public void A_value_that_cannot_be_copied_fails_with_the_serialisers_error()
    {
        var loop = new Level { Name = "loop" };
        // A level that is its own Next would nest without end, which the serialiser refuses with a
        // JsonException.
        loop.Next = loop;
        Assert.Throws<JsonException>(() => loop.DeepCopy());
    }
}
