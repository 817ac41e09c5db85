using Engine.Nodes;

namespace Engine.Automation;

/// <summary>The answers to automation commands that only the game can give.</summary>
public interface IAutomationExtras
{
    /// <summary>Texts of the toasts now visible, oldest first.</summary>
    IReadOnlyList<string> VisibleToasts(Scene scene);

    /// <summary>Whether the exception report screen is shown, and its text.</summary>
    (bool Shown, string Text) Report(Scene scene);

    /// <summary>Server messages received and not yet handled.</summary>
    int QueuedMessages(Scene scene);
}
