namespace Game.world;

/// <summary>Something whose body view may hold an object (a player); sorting lets a ridden object lower it.</summary>
public interface IObjectHolder
{
    ObjectController? heldObject { get; }
}
