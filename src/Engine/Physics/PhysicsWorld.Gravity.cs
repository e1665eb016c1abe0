using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private bool _ownGravityDue;

    /// <summary>
    /// Pulls the awake bodies that have a gravity of their own. It runs inside the step once the sleeping bodies
    /// are known, before the first sub-step, so the set it pulls is the set the solver moves: bodies woken since
    /// the last step are pulled, bodies that fall asleep now are not. Writing the velocity directly (not through
    /// the body's setter) keeps the pull from resetting the body's rest timer, as the world's own gravity does.
    /// </summary>
    private void PullOwnGravity(TimeStep step)
    {
        if (!_ownGravityDue)
            return;
        _ownGravityDue = false;
        var active = _jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not Rigidbody { OwnGravity: var gravity } || gravity == default)
                continue;
            ref var data = ref body.Data;
            if (data.MotionType == MotionType.Dynamic)
                data.Velocity += (gravity * step.StepDt).ToJ();
        }
    }
}
