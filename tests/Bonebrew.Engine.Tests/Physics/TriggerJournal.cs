using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision call it hears as "label.Event(other)".</summary>
internal sealed class TriggerJournal : Component, ITriggerListener, ICollisionListener
{
    public List<string> Journal { get; init; } = [];

    public string Label { get; init; } = "?";

    /// <summary>Runs on enter, to let a test act in the middle of the event pass.</summary>
    public Action<Collider>? OnEnter { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        Journal.Add($"{Label}.Enter({other.SceneObject.Name})");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay(Collider other) => Journal.Add($"{Label}.Stay({other.SceneObject.Name})");

    public void OnTriggerExit(Collider other) => Journal.Add($"{Label}.Exit({other.SceneObject.Name})");

    public void OnCollisionEnter(Collider other) => Journal.Add($"{Label}.Hit({other.SceneObject.Name})");

    public void OnCollisionExit(Collider other) => Journal.Add($"{Label}.Part({other.SceneObject.Name})");
}
