using Engine.Automation;
using Engine.Nodes;

namespace Game;

/// <summary>The toasts, the report screen and the inbound queue, as automation reads them.</summary>
public sealed class GameAutomationExtras : IAutomationExtras
{
    /// <summary>
    /// Message texts of the toasts now shown, oldest first: the one that has been up longest
    /// (the highest tick count) leads, whatever pool entry it reuses; ties keep pool order.
    /// </summary>
    public IReadOnlyList<string> VisibleToasts(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var controller = scene.FindBehaviour<denglu>();
        if (controller is null) return [];
        return controller.texts_list
            .Where(t => t.Node.Scene == scene && t.Node.IsShown)
            .OrderByDescending(t => t.Node.GetComponent<text_dis>()?.jc ?? 0)
            .Select(t => denglu.RowLabel(t, 1).Text)
            .ToList();
    }

    public (bool Shown, string Text) Report(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var report = scene.FindBehaviour<denglu>()?.endbutton;
        if (report is null) return (false, "");
        var label = report.Node.FindInHierarchy<Engine.Widgets.Label>();
        return (report.Node.IsShown, label?.Text ?? "");
    }

    public int QueuedMessages(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindBehaviour<denglu>()?.QueuedMessages ?? 0;
    }
}
