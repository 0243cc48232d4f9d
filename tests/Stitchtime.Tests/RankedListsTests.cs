namespace Stitchtime.Tests;

/// <summary>
/// The mesh groups' lists are handed out again at every scene load. Handed out in any order, each list grew in
/// time to the largest group any scene had, and the window's memory crept up level after level; the room of all
/// the lists must settle once every kind of scene has been seen, near what one scene needs.
/// </summary>
public sealed class RankedListsTests
{
    // Scenes as their groups' sizes: one large group and many small ones, as a layout's renderers fall.
    private static readonly int[][] Scenes =
    [
        [600, .. Enumerable.Repeat(20, 40), .. Enumerable.Repeat(2, 300)],
        [400, 300, 300, .. Enumerable.Repeat(1, 200)],
        [800, .. Enumerable.Repeat(3, 500)],
    ];

    [Fact]
    public void The_lists_room_settles_after_each_kind_of_scene_is_seen_and_stays_near_one_scenes_need()
    {
        var lists = new RankedLists<int>(spareCount: 16, spareCapacity: 4);
        var handedOut = new List<List<int>>();
        var random = new Random(29);
        var seen = new HashSet<int>();
        long? settled = null;
        for (var load = 0; load < 300; load++)
        {
            var scene = load < Scenes.Length ? load : random.Next(Scenes.Length);
            // The groups come in a different order each time (a dictionary's order, the scene's own objects).
            var sizes = Scenes[scene].ToArray();
            random.Shuffle(sizes);
            lists.HandOut(sizes, handedOut);
            Fill(handedOut, sizes);

            seen.Add(scene);
            if (seen.Count < Scenes.Length) continue;
            settled ??= lists.Reserved;
            Assert.True(lists.Reserved == settled, $"load {load}: the lists hold room for {lists.Reserved} items, {settled} once every scene had been seen");
        }
        var largestNeed = Scenes.Max(s => s.Sum());
        Assert.True(settled <= 2 * largestNeed, $"the lists hold room for {settled} items; the largest scene needs {largestNeed}");
    }

    [Fact]
    public void Every_list_handed_out_is_its_own_empty_and_has_room_for_its_size_and_spares_are_apart()
    {
        var lists = new RankedLists<int>(spareCount: 4, spareCapacity: 4);
        var handedOut = new List<List<int>>();
        foreach (var sizes in (int[][])[[5, 90, 1, 30], [200, 2], [7, 7, 7, 7, 7, 7]])
        {
            lists.HandOut(sizes, handedOut);
            Fill(handedOut, sizes);
            var spare = lists.Spare();
            Assert.Empty(spare);
            Assert.DoesNotContain(handedOut, l => ReferenceEquals(l, spare));
            Assert.Equal(sizes.Length, handedOut.Distinct(ReferenceEqualityComparer.Instance).Count());
            spare.Add(1);
        }
        // Six groups and four spares at most at one time: no more lists than that were made.
        Assert.True(lists.Lists <= 10, $"{lists.Lists} lists were made");
    }

    // Fills each list to its size, as a frame's copies do; a list too small grows and says so.
    private static void Fill(List<List<int>> handedOut, int[] sizes)
    {
        Assert.Equal(sizes.Length, handedOut.Count);
        for (var i = 0; i < sizes.Length; i++)
        {
            var list = handedOut[i];
            Assert.Empty(list);
            Assert.True(list.Capacity >= sizes[i], $"list {i} has room for {list.Capacity}, wanted {sizes[i]}");
            for (var n = 0; n < sizes[i]; n++) list.Add(n);
        }
    }
}
