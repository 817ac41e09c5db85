using System.Runtime.CompilerServices;
using Engine.Nodes;
using Engine.Widgets;

namespace Engine.Input;

/// <summary>
/// The input field that takes typed text, one per player. A field that has left the current
/// scene, or is no longer shown, loses focus.
/// </summary>
public static class InputFocus
{
    private sealed class Holder
    {
        public InputField? Field;
    }

    private static readonly ConditionalWeakTable<Player, Holder> Focus = [];

    /// <summary>The focused field, or null.</summary>
    public static InputField? Get(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!Focus.TryGetValue(player, out var h) || h.Field is not { } f) return null;
        if (!f.IsAttached || f.Node.Scene is null || f.Node.Scene != player.CurrentScene || !f.Node.IsShown)
        {
            h.Field = null;
            return null;
        }
        return f;
    }

    /// <summary>Gives focus to <paramref name="field"/> and puts its caret at the end.</summary>
    public static void Set(Player player, InputField? field)
    {
        ArgumentNullException.ThrowIfNull(player);
        Focus.GetOrCreateValue(player).Field = field;
        if (field is not null) field.Caret = field.Text.Length;
        player.CurrentScene?.Changes.Touch();
    }

    public static void Clear(Player player) => Set(player, null);
}
