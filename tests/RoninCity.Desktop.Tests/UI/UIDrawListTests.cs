using Raylib_cs;
using RoninCity.Desktop.UI;

namespace RoninCity.Desktop.Tests.UI;

/// <summary>The draw order: as few texture runs as overlaps allow, and every overlapping pair in its first order.</summary>
public class UIDrawListTests
{
    // A command as "group:x,y,w,h".
    private static UIDrawList List(params string[] commands)
    {
        var list = new UIDrawList();
        foreach (var command in commands)
        {
            var fields = command.Split(':');
            var n = fields[1].Split(',').Select(float.Parse).ToArray();
            ref var c = ref list.Add();
            c.Group = int.Parse(fields[0]);
            c.Bounds = new Rectangle(n[0], n[1], n[2], n[3]);
        }
        list.Sort();
        return list;
    }

    private static string Order(UIDrawList list) => string.Join(" ", Enumerable.Range(0, list.Count).Select(list.Ordered));

    [Theory]
    // Panels (group 1) with their labels (group 2) side by side: all panels, then all labels.
    [InlineData(new[] { "1:0,0,100,40", "2:10,10,50,20", "1:200,0,100,40", "2:210,10,50,20", "1:400,0,100,40", "2:410,10,50,20" }, "0 2 4 1 3 5", 2)]
    // A label under a later panel: the panel may not move before it, so a third run follows.
    [InlineData(new[] { "1:0,0,100,40", "2:10,10,50,20", "1:40,0,100,40" }, "0 1 2", 3)]
    // The third command overlaps the first (same run, after it) but not the label: it joins the first run.
    [InlineData(new[] { "1:0,0,100,40", "2:200,10,50,20", "1:50,20,100,40", "2:60,30,20,20" }, "0 2 1 3", 2)]
    // Touching edges do not overlap.
    [InlineData(new[] { "1:0,0,100,40", "2:100,0,50,40", "1:150,0,10,10" }, "0 2 1", 2)]
    // One texture throughout: one run in the first order.
    [InlineData(new[] { "3:0,0,10,10", "3:5,5,10,10", "3:0,0,10,10" }, "0 1 2", 1)]
    public void Commands_gather_into_runs_without_reordering_overlaps(string[] commands, string order, int runs)
    {
        var list = List(commands);
        Assert.Equal(order, Order(list));
        Assert.Equal(runs, list.Runs);
    }

    [Fact]
    public void Any_mix_of_commands_keeps_every_overlapping_pair_in_order_and_draws_each_once()
    {
        var random = new Random(23);
        for (int round = 0; round < 200; round++)
        {
            var list = new UIDrawList();
            int n = random.Next(1, 60);
            for (int i = 0; i < n; i++)
            {
                ref var c = ref list.Add();
                c.Group = random.Next(4);
                c.Bounds = new Rectangle(random.Next(0, 900), random.Next(0, 500), random.Next(1, 200), random.Next(1, 120));
            }
            list.Sort();
            var position = new int[n];
            Array.Fill(position, -1);
            for (int i = 0; i < n; i++)
            {
                int index = list.Ordered(i);
                Assert.Equal(-1, position[index]);
                position[index] = i;
            }
            for (int a = 0; a < n; a++)
                for (int b = a + 1; b < n; b++)
                    if (UIDrawCommand.Overlap(list[a].Bounds, list[b].Bounds))
                        Assert.True(position[a] < position[b], $"round {round}: {a} and {b} overlap but were swapped");
            // Never more runs than texture changes in the first order.
            int changes = 1;
            for (int i = 1; i < n; i++) if (list[i].Group != list[i - 1].Group) changes++;
            Assert.InRange(list.Runs, 1, changes);
        }
    }

    [Fact]
    public void A_list_reused_for_a_smaller_frame_forgets_the_larger_one()
    {
        var list = List("1:0,0,10,10", "2:0,0,10,10", "1:0,0,10,10", "2:0,0,10,10");
        Assert.Equal(4, list.Runs);
        list.Clear();
        ref var c = ref list.Add();
        c.Group = 5;
        list.Sort();
        Assert.Equal(1, list.Count);
        Assert.Equal(1, list.Runs);
        Assert.Equal(0, list.Ordered(0));
        Assert.Equal(5, list[0].Group);
    }
}
