using BenchmarkDotNet.Attributes;
using Game;
using TestKit;

namespace Equipment;

/// <summary>
/// The equipment panel's full redraw on the real main scene: the worn slots repainted and one row
/// cloned from the template per piece nobody wears, the old rows destroyed first. Ten pieces are
/// worn (five by each wearer); the rest are rows.
/// </summary>
[MemoryDiagnoser]
public class RedrawBenchmarks
{
    private MainRig rig = null!;

    [Params(10, 100, 1000)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rig = new MainRig();
        var list = new List<wuqi>();
        for (var i = 0; i < Pieces; i++)
        {
            var wid = i % 5;
            var shiyong = i < 5 ? wid + 1 : i < 10 ? -(wid + 1) : 0;
            list.Add(new wuqi { id = i + 1, level = i % 140, suo = i % 3 == 0 ? 1 : 0, shiyong = shiyong, pz = i % 5, wid = wid, bangding = i % 2, qianghua = i % 16 });
        }
        rig.C.list_wuqi = list;
        rig.C.wuqi_dis(0);
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public void wuqi_dis() => rig.C.wuqi_dis(0);
}
