using System.Numerics;
using Engine;
using Game.@interface;
using Game.session;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The tutorial's gesture handler: the candidate filters and the companion drag of normal play, while every
/// other action only raises its event with the gesture's target. Nothing walks and no command is sent; the
/// lesson step that listens decides what the gesture does, and a gesture nobody listens for does nothing.
/// </summary>
public sealed class GestureEvents : GestureController
{
    public sealed class TapSelfEvent : EngineEvent<ICommandHandler, Vector2>;
    public sealed class TapPlayerEvent : EngineEvent<PlayerController, ICommandHandler>;
    public sealed class TabObjectEvent : EngineEvent<ObjectController, ICommandHandler>;
    public sealed class TapGridEvent : EngineEvent<Vector2Int, ICommandHandler>;
    public sealed class DragSelfEvent : EngineEvent<ICommandHandler>;
    public sealed class DragToPlayerEvent : EngineEvent<PlayerController, ICommandHandler>;
    public sealed class DragToObjectEvent : EngineEvent<ObjectController, ICommandHandler>;
    public sealed class DragToGridEvent : EngineEvent<Vector2Int, ICommandHandler>;
    public sealed class DragUpEvent : EngineEvent<ObjectController, ICommandHandler>;
    public sealed class DragDownEvent : EngineEvent<Vector2Int, ICommandHandler>;

    public readonly TapSelfEvent OnTapSelf = new();
    public readonly TapPlayerEvent OnTapPlayer = new();
    public readonly TabObjectEvent OnTapObject = new();
    public readonly TapGridEvent OnTapGrid = new();
    public readonly DragSelfEvent OnDragSelf = new();
    public readonly DragToPlayerEvent OnDragToPlayer = new();
    public readonly DragToObjectEvent OnDragToObject = new();
    public readonly DragToGridEvent OnDragToGrid = new();
    public readonly DragUpEvent OnDragUp = new();
    public readonly DragDownEvent OnDragDown = new();
    /// <summary>After each gesture's own event, once its listeners ran: whether a step took it or not.</summary>
    public readonly EngineEvent OnGestureHandled = new();

    public override void TapSelf(ICommandHandler cmdHandler, Vector2 wdPos) => Handled(() => OnTapSelf.Invoke(cmdHandler, wdPos));
    public override void TapOn(PlayerController other, ICommandHandler cmdHandler) => Handled(() => OnTapPlayer.Invoke(other, cmdHandler));
    public override void TapOn(ObjectController thing, ICommandHandler cmdHandler) => Handled(() => OnTapObject.Invoke(thing, cmdHandler));
    public override void TapOn(Vector2Int grid, ICommandHandler cmdHandler) => Handled(() => OnTapGrid.Invoke(grid, cmdHandler));
    public override void DragSelf(ICommandHandler cmdHandler) => Handled(() => OnDragSelf.Invoke(cmdHandler));
    public override void DragTo(PlayerController other, ICommandHandler cmdHandler) => Handled(() => OnDragToPlayer.Invoke(other, cmdHandler));
    public override void DragTo(ObjectController thing, ICommandHandler cmdHandler) => Handled(() => OnDragToObject.Invoke(thing, cmdHandler));
    public override void DragTo(Vector2Int grid, ICommandHandler cmdHandler) => Handled(() => OnDragToGrid.Invoke(grid, cmdHandler));
    public override void DragUp(ObjectController thing, ICommandHandler cmdHandler) => Handled(() => OnDragUp.Invoke(thing, cmdHandler));
    public override void DragDown(Vector2Int grid, ICommandHandler cmdHandler) => Handled(() => OnDragDown.Invoke(grid, cmdHandler));

    private void Handled(Action raise)
    {
        raise();
        OnGestureHandled.Invoke();
    }
}
