namespace Engine.Nodes;

/// <summary>
/// Game logic attached to a node. Awake runs when the behaviour joins a live scene; Start runs right
/// after the loading scene's Awakes (or before the first tick, for a behaviour added later), then
/// FixedUpdate every tick and Update every rendered frame. Behaviours
/// of hidden nodes keep running: hiding is only a matter of the visibility group.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken;
    internal bool Started;

    /// <summary>The engine running this behaviour's scene.</summary>
    public Player Player => Node.Scene?.Player ?? throw new InvalidOperationException($"{GetType().Name} is not in a live scene");

    protected internal virtual void Awake() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected override void OnCloned()
    {
        Awoken = false;
        Started = false;
    }
}
