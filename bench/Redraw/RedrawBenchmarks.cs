using BenchmarkDotNet.Attributes;
using Engine.Widgets;

namespace Redraw;

/// <summary>
/// A list reply handled end to end on the real main scene: the message parsed into records, the
/// panel's rows rebuilt, and the container's layout the next frame asks for. At 10, 100 and 1,000
/// records, so the cost per record shows whether a redraw stays linear.
/// </summary>
[MemoryDiagnoser]
public class RedrawBenchmarks
{
    private OfflineGame game = null!;
    private string equipment = "";
    private string bag = "";
    private Container equipmentRows = null!;
    private Container bagRows = null!;

    [Params(10, 100, 1000)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new OfflineGame();
        equipment = Rows.Equipment(Records);
        bag = Rows.Bag(Records);
        equipmentRows = game.C.fuqinC_sz[5];
        bagRows = game.C.fuqinC_sz[11];
        // The first pass pays for sprite look-ups and label caches; the steady state is what a player sees.
        Equipment_list();
        Bag();
    }

    /// <summary>"getwuqi": every piece not worn becomes a row of the equipment panel.</summary>
    [Benchmark]
    public float Equipment_list()
    {
        game.C.fenxi_get(equipment);
        return equipmentRows.ContentHeight;
    }

    /// <summary>The equipment panel redrawn from the list it holds (a tab switch, an operation's reply).</summary>
    [Benchmark]
    public float Equipment_redraw()
    {
        game.C.wuqi_dis(0);
        return equipmentRows.ContentHeight;
    }

    /// <summary>"get_wupin": the bag's stacks into its 32 pooled rows.</summary>
    [Benchmark]
    public float Bag()
    {
        game.C.fenxi_get(bag);
        return bagRows.ContentHeight;
    }
}
