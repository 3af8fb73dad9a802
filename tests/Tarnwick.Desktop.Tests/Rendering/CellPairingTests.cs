using Raylib_cs;
using static Tarnwick.Desktop.Rendering.CellPairing;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class CellPairingTests
{
    private static Entry Cell(float x, float y, float side = 40f) => new(Role.Cell, new Rectangle(x, y, side, side));

    private static Entry Block(float x, float y, float side = 40f) => new(Role.Block, new Rectangle(x, y, side, side));

    private static Entry Other(float x, float y, float w = 40f, float h = 40f) => new(Role.Other, new Rectangle(x, y, w, h));

    private static int[] Partners(params Entry[] entries)
    {
        Find(entries, new Scratch());
        return entries.Select(e => e.Partner).ToArray();
    }

    [Fact]
    public void A_block_standing_on_its_cell_is_paired_with_it_and_one_beside_it_is_not()
    {
        // Two cells, one block on the first; the second cell's neighbour block stands a cell further on.
        Assert.Equal([2, -1, 0, -1], Partners(Cell(0, 0), Cell(40, 0), Block(0, 0), Block(80, 0)));
    }

    private static readonly Dictionary<string, (Entry[] Entries, int[] Partners)> Table = new()
    {
        // A block on its way between two cells leaves both cells to be drawn.
        ["gliding"] = ([Cell(0, 0), Cell(40, 0), Block(13.5f, 0)], [-1, -1, -1]),
        ["a hundredth of a pixel off still counts as on the cell"] = ([Cell(0, 0), Block(0.004f, -0.004f)], [1, 0]),
        ["a block bigger than its cell"] = ([Cell(0, 0), new Entry(Role.Block, new Rectangle(0, 0, 44f, 44f))], [-1, -1]),
        // Something drawn after the cell and before the block shows in the block's rounded corners.
        ["something between overlaps"] = ([Cell(0, 0), Other(30, 30), Block(0, 0)], [-1, -1, -1]),
        ["something between only touches the edge"] = ([Cell(0, 0), Other(40, 0), Block(0, 0)], [2, -1, 0]),
        ["text between, whose bounds are not known"] = ([Cell(0, 0), new Entry(Role.Other, Everywhere), Block(0, 0)], [-1, -1, -1]),
        ["something after the block does not matter"] = ([Cell(0, 0), Block(0, 0), Other(0, 0)], [1, 0, -1]),
        // A block drawn before the cell lies under it: the cell hides it, there is nothing to save.
        ["the block drawn first"] = ([Block(0, 0), Cell(0, 0)], [-1, -1]),
        // The second block lies over the first one's picture and is drawn on its own.
        ["two blocks on one cell"] = ([Cell(0, 0), Block(0, 0), Block(0, 0)], [1, 0, -1]),
        // Of two cells on one place the later shows; the earlier is drawn and covered as before.
        ["two cells on one place"] = ([Cell(0, 0), Cell(0, 0), Block(0, 0)], [-1, 2, 1]),
        // A block that glides past on its way overlaps the resting block's cell before that block is drawn.
        ["another block between overlaps"] = ([Cell(0, 0), Cell(40, 0), Block(20, 0), Block(0, 0)], [-1, -1, -1, -1]),
        ["no cells at all"] = ([Block(0, 0), Other(0, 0)], [-1, -1]),
        // The first cell sets the grid: a cell half a place off it is only something drawn, here over the first.
        ["a cell off the grid between"] = ([Cell(0, 0), Cell(20, 0), Block(0, 0), Block(20, 0)], [-1, -1, -1, -1]),
        // Beyond the cells' grid nothing is tracked, but what reaches into it still counts.
        ["something reaching in from beyond the board"] = ([Cell(0, 0), Cell(40, 0), Other(-30, 0), Block(0, 0), Block(40, 0)], [-1, 4, -1, -1, 1]),
        ["something wholly beyond the board"] = ([Cell(0, 0), Other(-100, 0), Other(0, 200), Block(0, 0)], [3, -1, -1, 0]),
    };

    public static TheoryData<string> Cases() => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pairs_are_made_only_where_one_picture_looks_like_the_two(string why)
    {
        var (entries, partners) = Table[why];
        Assert.Equal(partners, Partners(entries.ToArray()));
    }

    [Fact]
    public void A_full_board_pairs_every_block_and_a_second_pass_gives_the_same()
    {
        var entries = new List<Entry>();
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
                entries.Add(Cell(c * 40.6f + 11.3f, r * 40.6f + 300.15f, 40.6f));
        entries.Add(Other(0, 0, 520, 100)); // the score above the board
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
                entries.Add(Block(c * 40.6f + 11.3f, r * 40.6f + 300.15f, 40.6f));
        var array = entries.ToArray();
        var scratch = new Scratch();
        Assert.Equal(144, Find(array, scratch));
        Assert.All(Enumerable.Range(0, 144), i => Assert.Equal(145 + i, array[i].Partner));
        // Partners from the last frame never leak into the next.
        array[200] = Other(0, 0, 1000, 1000);
        // Only the blocks drawn before the new cover keep their cells.
        Assert.Equal(200 - 145, Find(array, scratch));
    }
}
