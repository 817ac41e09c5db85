namespace Game;

// Battles, maps, caves, the world boss and the dungeon, as the facade names them.
public partial class denglu
{
    /// <summary>1 once the first lineup came; actions before it are dropped.</summary>
    public int dengluss => Battle.dengluss;

    public int int_room_jie => Cave.int_room_jie;

    public int int_room_sz => Cave.int_room_sz;

    public List<Engine.Widgets.Image> list_image_room => Cave.list_image_room;

    public void ditu_change(int n) => Map.ditu_change(n);

    public void get_room(int i) => Cave.get_room(i);

    public void get_roomxq(int room) => Cave.get_roomxq(Cave.int_room_jie, room);

    public void jinru_room() => Cave.jinru_room();

    public void get_fuben() => Boss.get_fuben();

    public void shijie_battle() => Boss.shijie_battle();

    public void get_huoqu() => Boss.get_huoqu();
}
