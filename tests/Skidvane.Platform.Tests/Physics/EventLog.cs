/*
 * Keeps physics callbacks as text in the order they arrive, so a test can compare a whole sequence
 * or count by prefix. Collision enters also keep their Collision, for checks on velocity, normal
 * and point.
 */
namespace Skidvane.Platform.Tests;

/// <summary>Records the trigger and collision callbacks its object receives, as "enter Name", "stay Name", "exit Name", "hit Name".</summary>
public sealed class EventLog : Component
{
    public List<string> Events { get; } = new();
    public List<Collision> Collisions { get; } = new();

    /// <summary>
    /// Matches by prefix, so "hit" counts all collisions and "hit Prop" would also count "hit
    /// Prop2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void Clear()
    {
        Events.Clear();
        Collisions.Clear();
    }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.GameObject.Name);
        Collisions.Add(collision);
    }
}
