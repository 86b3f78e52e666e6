using System.Numerics;
using Engine;
using Game.session;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The gesture handler of an observer, who acts on nothing: taps choose a target only so that it can be
/// highlighted and shown; drags find nothing, and no action sends a command.
/// </summary>
public sealed class ObserverGestureController : Component, IGestureHandler
{
    /// <summary>The tap rules of play, except that a companion is not preferred.</summary>
    public ObjectController? FilterTapOnCandidates(Vector2 wdPos, List<ObjectController?> objects) =>
        TapTargets.Choose(PlayerManager.singleton?.selfPlayer, wdPos, objects, preferCompanions: false);

    public ObjectController? FilterDragToCandidates(Vector2 wdPos, List<ObjectController?> objects, bool dragDown) => null;

    public ObjectController? FilterDragUpCandidates(Vector2 wdPos, List<ObjectController?> objects) => null;

    public void TapSelf(ICommandHandler cmdHandler, Vector2 wdPos) { }

    public void TapOn(PlayerController other, ICommandHandler cmdHandler) { }

    public void TapOn(ObjectController thing, ICommandHandler cmdHandler) { }

    public void TapOn(Vector2Int grid, ICommandHandler cmdHandler) { }

    public void DragSelf(ICommandHandler cmdHandler) { }

    public void DragTo(PlayerController other, ICommandHandler cmdHandler) { }

    public void DragTo(ObjectController thing, ICommandHandler cmdHandler) { }

    public void DragTo(Vector2Int grid, ICommandHandler cmdHandler) { }

    public void DragTo(ObjectController other, ControlledObjectController petController, ICommandHandler cmdHandler) { }

    public void DragUp(ObjectController thing, ICommandHandler cmdHandler) { }

    public void DragDown(Vector2Int grid, ICommandHandler cmdHandler) { }
}
