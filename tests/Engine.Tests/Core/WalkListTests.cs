/*
 * Checks a list that may be changed while it is being walked. Removing an item leaves a hole that
 * running walks skip at once, and an added item goes to the end, out of reach of walks already
 * under way. Holes are swept when the outermost walk ends, or, with no walk running, when the list
 * is read or full. Each node carries an int per slot type, through which a list tells whether it
 * holds the node. Tests write lists and changes as strings of names, which the helpers turn into
 * nodes and back.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class WalkListTests
{
    private readonly Dictionary<string, Node> _items = [];

    /// <summary>
    /// Creates a node on first use and returns the same one afterwards, so a name in a change
    /// string means the very object that is in the list.
    /// </summary>
    private Node this[string name] => _items.TryGetValue(name, out var item) ? item : _items[name] = new Node(name);

    private WalkList<Node, TSlot> ListOf<TSlot>(string names) where TSlot : struct, IWalkSlot<Node>
    {
        var list = new WalkList<Node, TSlot>();
        foreach (var name in Names(names))
            list.Add(this[name]);
        return list;
    }

    private static string[] Names(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static string Walk<TSlot>(WalkList<Node, TSlot> list, Action<Node>? visit = null) where TSlot : struct, IWalkSlot<Node>
    {
        var visited = new List<string>();
        foreach (var item in list.Walk())
        {
            // Noted before the visit, so a node that removes itself still counts as visited in
            // this walk.
            visited.Add(item.Name);
            visit?.Invoke(item);
        }

        return string.Join(' ', visited);
    }

    /// <summary>
    /// Reads the stored order without walking. AsSpan throws while a walk is running, so call this
    /// only between walks.
    /// </summary>
    private static string Order<TSlot>(WalkList<Node, TSlot> list) where TSlot : struct, IWalkSlot<Node> => string.Join(' ', list.AsSpan().ToArray().Select(i => i.Name));

    /// <summary>Runs "+x" (add) and "-x" (remove) in order when the walk reaches <paramref name="at"/>.</summary>
    private void Apply(WalkList<Node, Node.First> list, string at, string changes, Node visited)
    {
        // The callback runs for each visited node, so this confines the changes to a single point
        // of the walk.
        if (visited.Name != at)
            return;
        foreach (var change in Names(changes))
        {
            if (change[0] == '+')
                list.Add(this[change[1..]]);
            else
                list.Remove(this[change[1..]]);
        }
    }

    /// <summary>
    /// Changes happen at b. With "-d +e +d", d is dropped before it is reached, so this walk gives
    /// a b c; both additions wait, and the next gives a b c e d. With "+b +e", adding b again does
    /// not move it.
    /// </summary>
    [Theory]
    [InlineData("-c", "a b d", "a b d")]
    [InlineData("-a", "a b c d", "b c d")]
    [InlineData("-b", "a b c d", "a c d")]
    [InlineData("+e", "a b c d", "a b c d e")]
    [InlineData("-c +c", "a b d", "a b d c")]
    [InlineData("-a +a", "a b c d", "b c d a")]
    [InlineData("-b +b", "a b c d", "a c d b")]
    [InlineData("+e -e", "a b c d", "a b c d")]
    [InlineData("-d +e +d", "a b c", "a b c e d")]
    [InlineData("+b +e", "a b c d", "a b c d e")]
    public void ChangesWhileWalking_RemovalsSkipAtOnce_AdditionsJoinTheNextWalkAtTheEnd(string changesAtB, string thisWalk, string nextWalk)
    {
        var list = ListOf<Node.First>("a b c d");

        Assert.Equal(thisWalk, Walk(list, item => Apply(list, "b", changesAtB, item)));
        Assert.Equal(nextWalk, Walk(list));
        // The stored order must match what the walk produced, so no hole or duplicate is left
        // behind.
        Assert.Equal(nextWalk, Order(list));
        Assert.Equal(Names(nextWalk).Length, list.Count);
    }

    [Fact]
    public void NestedWalk_SeesTheListAsItStandsNow_AndHolesStayUntilTheOuterWalkEnds()
    {
        var list = ListOf<Node.First>("a b c d");
        var inner = "";
        InvalidOperationException? readDuringWalk = null;

        var outer = Walk(list, item =>
        {
            if (item.Name != "b")
                return;
            list.Add(this["e"]);
            // The inner walk begins after e was added and so includes it, then loses d at c: a b c
            // e. The outer walk began earlier, so it misses e as well as d.
            inner = Walk(list, innerItem => Apply(list, "c", "-d", innerItem));
            // The inner walk is over but the outer one is not, so the hole left by d is still
            // there and a span over the items cannot be given.
            readDuringWalk = Assert.Throws<InvalidOperationException>(() => list.AsSpan().Length);
            Assert.True(list.IsWalking);
        });

        Assert.Equal("a b c e", inner);
        Assert.Equal("a b c", outer);
        Assert.Contains("walked", readDuringWalk!.Message);
        Assert.False(list.IsWalking);
        Assert.Equal("a b c e", Order(list));
    }

    [Fact]
    public void WalkLeftByAnException_EndsAndSweepsItsHoles()
    {
        var list = ListOf<Node.First>("a b c");

        // foreach disposes the enumerator as the exception passes, and that is what ends the walk
        // and triggers the sweep.
        Assert.Throws<InvalidOperationException>(() => Walk(list, item =>
        {
            list.Remove(this["a"]);
            throw new InvalidOperationException("from a visit");
        }));

        Assert.False(list.IsWalking);
        Assert.Equal("b c", Order(list));
        Assert.Equal("b c", Walk(list));
    }

    [Fact]
    public void AddAndRemove_ReportWhetherTheyChangedTheList_AndCountFollowsAtOnce()
    {
        var list = ListOf<Node.First>("a b");

        Assert.False(list.Add(this["a"]));
        Assert.False(list.Remove(this["z"]));
        Assert.Equal(2, list.Count);

        Walk(list, item =>
        {
            if (item.Name != "a")
                return;
            // Inside a walk the node leaves only a hole, yet Count drops to 1 at once and a second
            // removal reports false.
            Assert.True(list.Remove(this["b"]));
            Assert.False(list.Remove(this["b"]));
            Assert.Equal(1, list.Count);
            Assert.True(list.Add(this["b"]));
            Assert.False(list.Add(this["b"]));
            Assert.Equal(2, list.Count);
        });

        // b went back to the end, which is where it was before, so the order is unchanged.
        Assert.Equal("a b", Order(list));
    }

    [Fact]
    public void AnItemInTwoLists_NeedsASlotForEach()
    {
        var first = ListOf<Node.First>("a b");
        var second = ListOf<Node.Second>("b a");
        // Clears only the First slot of a; its place in the second list is kept in the other
        // field.
        first.Remove(this["a"]);

        Assert.Equal("b", Order(first));
        Assert.Equal("b a", Order(second));

        var sameSlot = new WalkList<Node, Node.Second>();
        // The Second slot of a is in use by another list. Taking it over would corrupt that list,
        // so Add throws and names both the item type and the slot type.
        var error = Assert.Throws<InvalidOperationException>(() => sameSlot.Add(this["a"]));
        Assert.Contains("Node", error.Message);
        Assert.Contains("Second", error.Message);
        // Removal is refused too: the slot of b is set, but by a list other than this one.
        Assert.Throws<InvalidOperationException>(() => sameSlot.Remove(this["b"]));
        Assert.Equal("b a", Order(second));
    }

    [Fact]
    public void SteadyAddsRemovesAndWalks_AllocateNothing()
    {
        var list = new WalkList<Node, Node.First>();
        var nodes = Enumerable.Range(0, 100).Select(i => new Node("n" + i)).ToArray();
        foreach (var node in nodes)
            list.Add(node);

        // Warm up, then much more of the same work must not allocate. A list that nobody walks (the render lists
        // of a headless world) must fill its holes instead of growing.
        ChurnWithoutWalks(list, nodes, rounds: 10);
        ChurnWhileWalking(list, nodes, rounds: 10);
        // Counts only this thread's allocations, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ChurnWithoutWalks(list, nodes, rounds: 1_000);
        ChurnWhileWalking(list, nodes, rounds: 1_000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(nodes.Length, list.Count);
    }

    /// <summary>A list grown for a large scene and then mostly emptied at once (the scene destroyed) gives its room back.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MostlyEmptiedAtOnce_GivesItsRoomBack_AndKeepsItsOrder(bool walked)
    {
        var list = new WalkList<Node, Node.First>();
        var nodes = Enumerable.Range(0, 1000).Select(i => new Node("n" + i)).ToArray();
        foreach (var node in nodes)
            list.Add(node);
        var grown = list.Capacity;
        for (var i = 0; i < nodes.Length; i++)
        {
            // Keeps n0, n100 and so on up to n900: 10 of 1000.
            if (i % 100 != 0)
                list.Remove(nodes[i]);
        }

        // A walked list sweeps when its walk ends; one nobody walks sweeps when it is read or full.
        var order = walked ? Walk(list) : Order(list);

        Assert.Equal("n0 n100 n200 n300 n400 n500 n600 n700 n800 n900", order);
        Assert.True(list.Capacity <= 20, $"{list.Capacity} slots kept for 10 items (grown to {grown})");
        // A removed node must be able to come back after the shrink, and it joins at the end, not
        // at its former place.
        list.Add(nodes[1]);
        Assert.Equal("n0 n100 n200 n300 n400 n500 n600 n700 n800 n900 n1", Walk(list));
    }

    private static void ChurnWithoutWalks(WalkList<Node, Node.First> list, Node[] nodes, int rounds)
    {
        for (var round = 0; round < rounds; round++)
        {
            // Takes out every tenth node, starting at the round's offset, then puts the same 10
            // back, leaving 100 items and 10 new holes per round.
            for (var i = round % 10; i < nodes.Length; i += 10)
                list.Remove(nodes[i]);
            for (var i = round % 10; i < nodes.Length; i += 10)
                list.Add(nodes[i]);
        }
    }

    private static void ChurnWhileWalking(WalkList<Node, Node.First> list, Node[] nodes, int rounds)
    {
        for (var round = 0; round < rounds; round++)
        {
            // Each visit moves the next node to the end.
            foreach (var node in list.Walk())
            {
                // The successor in the array, wrapping from the last to the first. In the order n0
                // n1 n2, visiting n0 moves n1 to the end, so n2 is visited next. Moved nodes are
                // outside the current walk, which is why it ends.
                var next = nodes[(Array.IndexOf(nodes, node) + 1) % nodes.Length];
                list.Remove(next);
                list.Add(next);
            }
        }
    }

    private sealed class Node(string name)
    {
        /// <summary>
        /// -1 means in no list for that slot; a new node has to start this way or its first Add
        /// would be taken for a duplicate or a conflict.
        /// </summary>
        private int _first = -1;
        private int _second = -1;

        public string Name { get; } = name;

        public override string ToString() => Name;

        public readonly struct First : IWalkSlot<Node>
        {
            /// <summary>
            /// Returned by reference so that the list can write the field as well as read it. Being
            /// nested gives the slot type access to the private field.
            /// </summary>
            public static ref int Of(Node item) => ref item._first;
        }

        public readonly struct Second : IWalkSlot<Node>
        {
            public static ref int Of(Node item) => ref item._second;
        }
    }
}
