using Engine.Widgets;

namespace Game;

// Row lists and tab groups made by the start-up sequence, and the defaults that are not zero.
public partial class denglu
{

    // Tab and choice groups.
    public List<Button> list_button_chengjiu = [];
    public List<Button> list_xuanqu = [];
    public List<Button> list_button_dituxiao = [];
    public List<Button> list_button_dituda = [];
    public List<Image> list_image_dituda = [];

    // Row pools, made once at start-up and never destroyed.
    public List<Button> list_button_xzfj = [];
    public List<Button> list_button_tian = [];
    public List<Button> list_button_wqxz = [];
    public List<Button> list_button_wupin = [];
    public List<Button> list_button_jy_wupin = [];
    public List<Button> list_button_shenqi = [];
    public List<Button> list_button_kuang = [];
    public List<Button> list_button_pifu = [];
}
