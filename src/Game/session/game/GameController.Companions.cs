/*
 * Forwards each companion record unchanged to m_router and keeps no state of its own, so m_router
 * must be assigned before the first such message arrives.
 */
using Game.world;

namespace Game.session;

// Companion messages go to the router, which finds, creates and ends companions by their server instance ids.
public partial class GameController
{
    public void RecvControlledObjectUpdate(ObjectUpdate update) => m_router.RecvControlledObjectUpdate(update);
    /// <summary>
    /// The overloads differ just in the record's type, and the compiler picks the router's matching
    /// overload from it. A new kind of record therefore needs a method both here and in the router.
    /// </summary>
    public void RecvControlledObjectChange(ObjectMoveBegin change) => m_router.RecvControlledObjectChange(change);
    public void RecvControlledObjectChange(ObjectMoveEnd change) => m_router.RecvControlledObjectChange(change);
    public void RecvControlledObjectChange(ObjectSpawned change) => m_router.RecvControlledObjectChange(change);
    public void RecvControlledObjectChange(ObjectDespawned change) => m_router.RecvControlledObjectChange(change);
    public void RecvControlledObjectChange(ObjectTransition change) => m_router.RecvControlledObjectChange(change);
    public void RecvControlledObjectChange(ObjectNamed change) => m_router.RecvControlledObjectChange(change);
    public void RecvControlledObjectChange(ObjectAbilities change) => m_router.RecvControlledObjectChange(change);
    public void RecvControlledObjectChange(ObjectSatiety change) => m_router.RecvControlledObjectChange(change);
}
