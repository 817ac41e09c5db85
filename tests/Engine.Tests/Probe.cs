/*
 * Adds name.Event lines to a list that several probes can share, so a test can compare the order
 * of lifecycle calls across them.
 */
using Engine.Nodes;

namespace Engine.Tests;

/// <summary>Writes what happens to it into a shared journal.</summary>
internal sealed class Probe(List<string> journal, string name) : Behaviour
{
    public Action? OnFixed { get; set; }

    public Action? OnUpdate { get; set; }

    protected internal override void Awake() => journal.Add($"{name}.Awake");

    protected internal override void Start() => journal.Add($"{name}.Start");

    protected internal override void FixedUpdate()
    {
        journal.Add($"{name}.Fixed");
        // Runs after the journal entry, so lines the hook adds come after this one.
        OnFixed?.Invoke();
    }

    protected internal override void Update()
    {
        journal.Add($"{name}.Update");
        OnUpdate?.Invoke();
    }
}
