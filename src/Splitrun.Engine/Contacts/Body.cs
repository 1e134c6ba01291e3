using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Contacts;

/// <summary>
/// Marks a kinematic body: every collider on this object and below it belongs to the body. Colliders of one
/// body never touch each other, and a contact needs a body on at least one side.
/// </summary>
public sealed class Body : Component
{
    // Per contact step, the body's group in the broad phase; stamped so no reset pass is needed.
    internal int SweepStamp;
    internal int SweepGroup;
}
