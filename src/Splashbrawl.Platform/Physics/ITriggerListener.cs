namespace Splashbrawl.Platform.Physics;

/// <summary>
/// Implemented by components on a trigger collider's object to hear about colliders entering (and leaving) the
/// trigger. Calls come inside the fixed step that found the change, after the solve, ordered by trigger and then
/// by the other collider's <see cref="Collider.Id"/>.
/// </summary>
public interface ITriggerListener
{
    /// <summary>A solid collider started overlapping the trigger (once per entry).</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>A solid collider stopped overlapping the trigger (not called when either side is switched off).</summary>
    void OnTriggerExit(Collider other) { }
}
