using System.Numerics;
using Engine;
using Game.session;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The seam between gesture recognition and the game's rules: three filters choose which object under the
/// finger a tap, a drag or a drag-up is about, and the actions turn a recognised gesture into commands for
/// the given command handler. Object lists come in the order the interaction manager found them and may
/// hold a null entry, which every filter skips.
/// </summary>
public interface IGestureHandler
{
    /// <summary>The target of a tap or a long press.</summary>
    ObjectController? FilterTapOnCandidates(Vector2 wdPos, List<ObjectController?> objects);
    /// <summary>The target under a dragging or released finger.</summary>
    ObjectController? FilterDragToCandidates(Vector2 wdPos, List<ObjectController?> objects, bool dragDown);
    /// <summary>The object a drag-up would lift, found at the press.</summary>
    ObjectController? FilterDragUpCandidates(Vector2 wdPos, List<ObjectController?> objects);
    void TapSelf(ICommandHandler cmdHandler, Vector2 wdPos);
    void TapOn(PlayerController other, ICommandHandler cmdHandler);
    void TapOn(ObjectController thing, ICommandHandler cmdHandler);
    /// <summary>A walk onto the cell; also each step of the hold-walk and of road auto-navigation.</summary>
    void TapOn(Vector2Int grid, ICommandHandler cmdHandler);
    /// <summary>A drag onto the own player; also the display's eat button.</summary>
    void DragSelf(ICommandHandler cmdHandler);
    void DragTo(PlayerController other, ICommandHandler cmdHandler);
    void DragTo(ObjectController thing, ICommandHandler cmdHandler);
    void DragTo(Vector2Int grid, ICommandHandler cmdHandler);
    /// <summary>A drag onto a companion's object.</summary>
    void DragTo(ObjectController other, ControlledObjectController petController, ICommandHandler cmdHandler);
    void DragUp(ObjectController thing, ICommandHandler cmdHandler);
    void DragDown(Vector2Int grid, ICommandHandler cmdHandler);
}
