using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Nodes;
using Engine.Widgets;

namespace Reliability.Fuzz;

/// <summary>
/// What the client holds, found by reflection over the controller, its parts and globe, so a
/// feature that lands later is covered without a line here: the record lists and plain fields
/// (for "a failed message changed nothing") and the row lists (for the row invariants).
/// </summary>
internal static class ClientState
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>The controller and every part it made.</summary>
    public static IEnumerable<object> Owners(denglu d)
    {
        yield return d;
        foreach (var p in typeof(denglu).GetProperties(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            if (typeof(IPart).IsAssignableFrom(p.PropertyType) && p.GetValue(d) is { } part) yield return part;
        }
    }

    /// <summary>
    /// Every row list (a list of buttons or images) with its owner and name, globe's included.
    /// The combatant slots are the scene's own widgets, not rows.
    /// </summary>
    public static IEnumerable<(string Name, IList Rows)> RowLists(denglu d)
    {
        foreach (var owner in Owners(d))
        {
            foreach (var f in owner.GetType().GetFields(Instance))
            {
                if (IsRowList(f.FieldType) && f.GetValue(owner) is IList rows) yield return (owner.GetType().Name + "." + f.Name, rows);
            }
        }
        yield return ("globe.list_button_rizhi", globe.list_button_rizhi);
    }

    /// <summary>
    /// The data the client keeps, as text: every record list and plain field of the controller,
    /// its parts and globe, but not widgets and not what the replay consumes on each tick.
    /// </summary>
    public static string Data(denglu d)
    {
        var sb = new StringBuilder();
        foreach (var owner in Owners(d))
        {
            foreach (var f in owner.GetType().GetFields(Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                if (IsData(f.FieldType)) sb.Append(owner.GetType().Name).Append('.').Append(f.Name).Append('=').Append(Show(f.GetValue(owner))).Append('\n');
            }
        }
        foreach (var f in typeof(globe).GetFields(BindingFlags.Static | BindingFlags.Public).OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            if (f.Name == nameof(globe.battle_ss_log)) continue;
            if (IsData(f.FieldType)) sb.Append("globe.").Append(f.Name).Append('=').Append(Show(f.GetValue(null))).Append('\n');
        }
        sb.Append("list_battle=").Append(globe.list_battle.Count).Append('\n');
        return sb.ToString();
    }

    private static bool IsRowList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) &&
        t.GetGenericArguments()[0] is var e && (e == typeof(Button) || e == typeof(Image));

    // Records and plain values; widgets, tables of constants and delegates are not data.
    private static bool IsData(Type t)
    {
        if (t.IsPrimitive || t == typeof(string)) return true;
        if (Nullable.GetUnderlyingType(t) is { } u) return IsData(u);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsRecord(t.GetGenericArguments()[0]);
        return false;
    }

    private static bool IsRecord(Type t) =>
        t.IsPrimitive || t == typeof(string) ||
        (t.IsClass && t.Namespace == typeof(wuqi).Namespace && !typeof(Component).IsAssignableFrom(t));

    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IList list => "[" + string.Join(";", list.Cast<object?>().Select(Show)) + "]",
        _ when v.GetType().IsClass => "{" + string.Join(",", v.GetType().GetFields(Instance).Select(f => Show(f.GetValue(v)))) + "}",
        _ => v.ToString() ?? "",
    };

    /// <summary>The row's own node still hangs in the scene (it was not destroyed with its container's children).</summary>
    public static bool Alive(Component row, Scene scene) => row.Node.Scene == scene;
}
