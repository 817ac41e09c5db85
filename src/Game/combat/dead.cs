using Engine.Nodes;
using Engine.Widgets;

namespace Game;

/// <summary>
/// Fades an image's group out once something has lowered its opacity below 1, by 0.01 a frame,
/// and makes it let taps through when it is gone. A fully shown or hidden group is left alone.
/// </summary>
public sealed class dead : Behaviour
{
    internal const float FadePerFrame = 0.01f;

    public Image ima = null!;

    protected override void Update() => Frame();

    internal void Frame()
    {
        var node = ima.Node;
        if (node.Alpha > 0f && node.Alpha < 1f) node.Alpha -= FadePerFrame;
        if (node.Alpha <= 0f && node.Interactable) node.SetShown(false);
    }
}
