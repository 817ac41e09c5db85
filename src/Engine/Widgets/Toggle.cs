using Engine.Nodes;

namespace Engine.Widgets;

/// <summary>An on/off switch. Setting <see cref="IsOn"/> to a new value fires the callbacks, as a tap would.</summary>
public sealed class Toggle : Component
{
    private List<Action<bool>> onValueChanged = [];
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Changes.Touch();
            foreach (var a in onValueChanged.ToArray()) a(value);
        }
    }

    /// <summary>Sets the state without callbacks: scene loading only.</summary>
    public void SetWithoutNotify(bool value)
    {
        isOn = value;
        Changes.Touch();
    }

    public void AddListener(Action<bool> action) => onValueChanged.Add(action ?? throw new ArgumentNullException(nameof(action)));

    public void RemoveAllListeners() => onValueChanged.Clear();

    protected override void OnCloned() => onValueChanged = [];
}
