using Engine.Automation;
using Engine.Nodes;

namespace Game;

/// <summary>The toasts and the report screen, as automation reads them.</summary>
public sealed class GameAutomationExtras : IAutomationExtras
{
    /// <summary>Message texts of the toasts now shown, in the order the pool made them.</summary>
    public IReadOnlyList<string> VisibleToasts(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var controller = scene.FindBehaviour<denglu>();
        if (controller is null) return [];
        var texts = new List<string>();
        foreach (var toast in controller.texts_list)
            if (toast.Node.Scene == scene && toast.Node.IsShown) texts.Add(denglu.RowLabel(toast, 1).Text);
        return texts;
    }

    public (bool Shown, string Text) Report(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var report = scene.FindBehaviour<denglu>()?.endbutton;
        if (report is null) return (false, "");
        var label = report.Node.FindInHierarchy<Engine.Widgets.Label>();
        return (report.Node.IsShown, label?.Text ?? "");
    }
}
