using Game.world;

namespace Game.session;

// Companion messages: created, found and ended by their server instance ids.
public partial class GameController
{
    private static ControlledObjectManager? companions => ControlledObjectManager.Singleton;

    public void RecvControlledObjectUpdate(ObjectUpdate update)
    {
        var manager = companions;
        if (manager == null) return;
        foreach (var change in update.changes)
        {
            var obj = manager.FindByInstanceId(change.InstanceId)
                      ?? manager.CreateControlledObject(change.InstanceId, change.DisplayId, change.Name, m_map);
            ClaimIfOwn(obj, change.OwnerId);
            obj.Commit(change);
        }
    }

    public void RecvControlledObjectChange(ObjectMoveBegin change) => companions?.FindByInstanceId(change.InstanceId)?.Commit(change);
    public void RecvControlledObjectChange(ObjectMoveEnd change) => companions?.FindByInstanceId(change.InstanceId)?.Commit(change);

    /// <summary>The spawn keeps its global cell; the companion converts it itself.</summary>
    public void RecvControlledObjectChange(ObjectSpawned change)
    {
        var manager = companions;
        if (manager == null) return;
        var obj = manager.CreateControlledObject(change.InstanceId, change.DisplayId, change.Name, m_map);
        obj.Commit(change);
        ClaimIfOwn(obj, change.OwnerId);
    }

    public void RecvControlledObjectChange(ObjectDespawned change)
    {
        var manager = companions;
        var obj = manager?.FindByInstanceId(change.InstanceId);
        if (obj == null) return;
        var self = m_players != null ? m_players.selfPlayer : null;
        if (self != null && ReferenceEquals(self.companion, obj)) self.companion = null;
        manager!.DestroyControlledObject(change.InstanceId);
    }

    public void RecvControlledObjectChange(ObjectTransition change) => companions?.FindByInstanceId(change.InstanceId)?.Execute(change);
    public void RecvControlledObjectChange(ObjectNamed change) => companions?.FindByInstanceId(change.InstanceId)?.Execute(change);
    public void RecvControlledObjectChange(ObjectAbilities change) => companions?.FindByInstanceId(change.InstanceId)?.Execute(change);
    public void RecvControlledObjectChange(ObjectSatiety change) => companions?.FindByInstanceId(change.InstanceId)?.Execute(change);

    private void ClaimIfOwn(ControlledObjectController obj, int ownerId)
    {
        var self = m_players != null ? m_players.selfPlayer : null;
        if (self != null && self.playerId == ownerId) self.companion = obj;
    }
}
