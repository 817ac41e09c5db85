using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Widgets;

namespace Redraw;

/// <summary>
/// List replies handled end to end on the real main scene: the message parsed into records, the
/// panel's rows redrawn, and the container's layout the next frame asks for. At 10, 100 and
/// 1,000 records, so the cost per record shows whether a redraw stays linear; each as a ratio to
/// parsing the same number of records, measured in the same run.
/// </summary>
[MemoryDiagnoser]
public class RedrawBenchmarks
{
    private OfflineGame game = null!;
    private string equipment = "", bag = "", marketEquipment = "", marketFruit = "", marketItems = "";
    private Container equipmentRows = null!, bagRows = null!, marketRows = null!, fruitRows = null!, itemRows = null!, logRows = null!;

    [Params(10, 100, 1000)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new OfflineGame();
        var failures = new List<string>();
        game.Player.Log.Register((m, s, t) =>
        {
            if (t == LogType.Exception) failures.Add(m + "\n" + s);
        });
        equipment = Rows.Equipment(Records);
        bag = Rows.Bag(Records);
        marketEquipment = Rows.MarketEquipment(Records);
        marketFruit = Rows.MarketFruit(Records);
        marketItems = Rows.MarketItems(Records);
        var c = game.C.fuqinC_sz;
        (equipmentRows, bagRows, marketRows, fruitRows, itemRows, logRows) = (c[5], c[11], c[6], c[2], c[13], c[10]);
        // The first pass pays for sprite look-ups and label caches; the steady state is what a player sees.
        Equipment_list();
        Bag();
        Market_equipment_page();
        Market_fruit_page();
        Market_item_page();
        Log();
        if (failures.Count > 0) throw new InvalidOperationException("a handler failed: " + failures[0]);
    }

    /// <summary>
    /// The floor every list reply pays before any panel is touched: the equipment message split
    /// into fields and parsed into records. The other cases are read as ratios to it.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int Parse_only()
    {
        var list = new List<Game.wuqi>();
        var f = equipment.Split('|');
        Game.RecordRow.AddRows(list, f, 1, Game.wuqi.Parse, f.Length - 1);
        return list.Count;
    }

    /// <summary>"getwuqi": every piece nobody wears becomes a row of the equipment panel.</summary>
    [Benchmark]
    public float Equipment_list() => Handle(equipment, equipmentRows);

    /// <summary>The equipment panel redrawn from the list it holds (a tab, an operation's reply).</summary>
    [Benchmark]
    public float Equipment_redraw()
    {
        game.C.wuqi_dis(0);
        return equipmentRows.ContentHeight;
    }

    /// <summary>"get_wupin": the bag's stacks into its 32 pooled rows (and the equipment request it sends, dropped).</summary>
    [Benchmark]
    public float Bag() => Handle(bag, bagRows);

    /// <summary>"get_jiaoyi2": a market page of equipment listings, one row each.</summary>
    [Benchmark]
    public float Market_equipment_page() => Handle(marketEquipment, marketRows);

    /// <summary>"get_jiaoyi": a page of fruit listings, one row each.</summary>
    [Benchmark]
    public float Market_fruit_page() => Handle(marketFruit, fruitRows);

    /// <summary>"get_jy_wp": item listings into the 32 pooled rows.</summary>
    [Benchmark]
    public float Market_item_page() => Handle(marketItems, itemRows);

    /// <summary>As many battle results, each a log line: the log keeps 15 and redraws its rows for each.</summary>
    [Benchmark]
    public float Log()
    {
        for (var i = 0; i < Records; i++) game.C.fenxi_get("bat_js_sb");
        return logRows.ContentHeight;
    }

    private float Handle(string message, Container rows)
    {
        game.C.fenxi_get(message);
        return rows.ContentHeight;
    }
}
