using Engine.Widgets;

namespace Game;

// Stand-ins for shared state the connection and model code owns; removed when that code lands.
public partial class globe : Engine.Nodes.Behaviour
{
    public static readonly string[] wuqi_name1_sz =
    [
        "爆裂", "星辰", "裁决", "冥日", "龙旋", "魔音", "冰龙",
        "幽灵", "泰坦", "邪灵", "白焰", "流光", "荣光", "光明",
    ];

    public static readonly string[] shenqi_name_sz = [.. Enumerable.Range(0, 30).Select(i => "shenqi" + i)];

    public static List<Button> list_button_rizhi = [];
}

public partial class denglu
{
    public int xuanqu_int = 2;
}
