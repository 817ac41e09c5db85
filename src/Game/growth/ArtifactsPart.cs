using Engine.Widgets;
using static Game.denglu;

namespace Game;

// Artifacts: the thirty artifact buttons with their counts, the chosen one's attribute text and
// recipe, the make button, and the three fights of its dungeon. Main thread only.
internal sealed class ArtifactsPart : IPart
{
    internal const int Count = 30;
    internal const int PanelSlot = 33;
    internal const int OpenerSlot = 32;
    internal const int MakeSlot = 40;
    internal const int DungeonPanelSlot = 38;
    internal const int AttributeTextSlot = 42;
    internal const int RecipeLabelSlot = 43;
    internal const int RecipeAmount = 100;

    /// <summary>Dungeon fight buttons, sending 0, 1 and 2.</summary>
    internal static readonly int[] FightSlots = [35, 36, 37];

    internal static readonly Colour NotChosen = Colour.FromBytes(60, 60, 60);
    internal static readonly Colour Chosen = Colour.FromBytes(120, 50, 50);
    internal static readonly Colour Ingredient = Colour.FromBytes(90, 157, 50);

    private readonly denglu d;

    public ArtifactsPart(denglu d)
    {
        this.d = d;
        d.On("get_shenqi", OnCounts);
        d.On("get_shenqi_xq", OnDetails);
        d.On("shenqi_bat", _ =>
        {
            d.Pane_dis(d.arry_button2[DungeonPanelSlot], 0);
            d.Pane_dis(d.arry_button2[PanelSlot], 0);
        });
    }

    /// <summary>The chosen artifact, 0 to 29; it also names the dungeon.</summary>
    public int int_shenqi;

    public void Bind()
    {
        d.arry_button2[OpenerSlot].AddListener(get_shenqi);
        d.arry_button2[MakeSlot].AddListener(shenqi_hc);
        BindRowTaps([.. FightSlots.Select(slot => d.arry_button2[slot])], shenqi_bat);
    }

    public void BindRows() => BindRowTaps(d.list_button_shenqi, get_shenqi_xq);

    /// <summary>Opening the artifacts panel asks for the counts.</summary>
    public void get_shenqi() => d.SendRequest("get_shenqi");

    /// <summary>Artifact button <paramref name="i"/>: chooses it and asks for its details.</summary>
    public void get_shenqi_xq(int i)
    {
        int_shenqi = i;
        d.SendRequest("get_shenqi_xq", Num(i));
    }

    /// <summary>The make button.</summary>
    public void shenqi_hc() => d.SendRequest("shenqi_hc", Num(int_shenqi));

    /// <summary>Dungeon fight <paramref name="n"/> (0, 1 or 2) for the chosen artifact.</summary>
    public void shenqi_bat(int n) => d.SendRequest("shenqi_bat", Num(int_shenqi), Num(n));

    // Thirty counts or none: a short list changes no button.
    private void OnCounts(string[] f)
    {
        var counts = RecordRow.Values(f[1]);
        if (counts.Length < Count)
            throw new FormatException($"get_shenqi has {counts.Length} counts, needs {Count}");
        var rows = d.list_button_shenqi;
        for (var j = 0; j < rows.Count && j < counts.Length; j++)
            SetRowText(rows[j], 1, "X" + counts[j]);
    }

    // The recipe is read whole (two ingredients, each an artifact that exists) before anything is
    // written, so a bad one leaves the panel as it was.
    private void OnDetails(string[] f)
    {
        var recipe = f[1].Length == 0 ? null : new[] { ParseIngredient(f[1]), ParseIngredient(f[2]) };
        var chosen = int_shenqi;
        d.arry_text[AttributeTextSlot].Text = globe.cha_biao(globe.shenqi_shuxing_sz, chosen);
        var rows = d.list_button_shenqi;
        foreach (var row in rows) Highlight(row).Colour = NotChosen;
        if ((uint)chosen < (uint)rows.Count) Highlight(rows[chosen]).Colour = Chosen;

        var label = d.arry_text[RecipeLabelSlot];
        if (recipe is null)
        {
            for (var j = 1; j <= 3; j++) SetRowText(label, j, "");
            return;
        }
        for (var j = 0; j < recipe.Length; j++)
            SetRowText(label, j + 1, globe.shenqi_name_sz[recipe[j].Index] + "X" + recipe[j].Amount);
        SetRowText(label, 3, globe.cha_biao(globe.wupin_name_sz, chosen % 5 + 1) + "X" + Num(RecipeAmount));
        foreach (var (index, _) in recipe)
        {
            if (index < rows.Count) Highlight(rows[index]).Colour = Ingredient;
        }
    }

    private static (int Index, string Amount) ParseIngredient(string field)
    {
        var v = RecordRow.Split(field, 2, "get_shenqi_xq");
        var index = RecordRow.Int(v[0]);
        if ((uint)index >= Count)
            throw new FormatException($"get_shenqi_xq names artifact {index}, which does not exist");
        return (index, v[1]);
    }

    // A button's highlight is the first image of its hierarchy.
    private static Image Highlight(Button row) =>
        row.Node.FindInHierarchy<Image>() ?? throw new InvalidOperationException($"artifact button '{row.Node.Path}' has no image");
}
