using Engine.Nodes;

namespace Engine.Widgets;

/// <summary>Runs its tap callbacks in the order they were added.</summary>
public sealed class Button : Component
{
    private List<Action> onTap = [];
    private bool selected;

    /// <summary>The selected one of a group (a tab, a region, a filter); drawn with a marker of its own.</summary>
    public bool Selected
    {
        get => selected;
        set
        {
            if (selected == value) return;
            selected = value;
            Changes.Touch();
        }
    }

    public void AddListener(Action action) => onTap.Add(action ?? throw new ArgumentNullException(nameof(action)));

    public void RemoveAllListeners() => onTap.Clear();

    public int ListenerCount => onTap.Count;

    /// <summary>Runs every tap callback. An exception stops the rest and reaches the caller.</summary>
    public void Tap()
    {
        // A callback may add or remove listeners; run the ones present at the tap.
        foreach (var a in onTap.ToArray()) a();
    }

    protected override void OnCloned() => onTap = [];
}
